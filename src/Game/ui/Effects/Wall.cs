using Engine;

/// <summary>Marks a wall, for the authored scenes; it has no behaviour of its own.</summary>
public class Wall : Component
{
}
