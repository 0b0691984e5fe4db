using System.Numerics;

namespace Engine.Navigation;

/// <summary>A cell of the walkable grid; <see cref="Position"/> is the point a query found on it.</summary>
public readonly struct NavNode
{
    public NavNode(int index, Vector3 position, bool walkable)
    {
        Index = index;
        Position = position;
        Walkable = walkable;
    }

    /// <summary>The node's index over all grids; -1 for none.</summary>
    public int Index { get; }
    public Vector3 Position { get; }
    public bool Walkable { get; }
    public bool Exists => Index >= 0;

    public static NavNode None => new(-1, Vector3.Zero, false);
}
