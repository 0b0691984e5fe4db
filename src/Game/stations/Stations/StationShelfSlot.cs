using Engine;

/// <summary>One fixed place of a shelf: its position under the shelf is the place, its forward and up axes the facing.</summary>
public class StationShelfSlot : Component
{
}
