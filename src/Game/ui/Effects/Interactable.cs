using Engine;

/// <summary>Marks an object the player can use, for the authored scenes; it has no behaviour of its own.</summary>
public class Interactable : Component
{
}
