using System.Numerics;

namespace Engine.Navigation;

using Engine.Physics;
using Engine.Scene;

/// <summary>
/// An area of the walkable grid: a floor rectangle centred on the object's position (plus <see cref="Center"/>),
/// with obstacles looked for up to <see cref="Size"/>.Y above it. <see cref="Nav.Scan"/> marks cells blocked where static solid colliders on
/// <see cref="ObstacleMask"/> come closer than <see cref="AgentRadius"/> to an agent standing there.
/// </summary>
public class NavSurface : Component
{
    /// <summary>Offset of the floor's centre from the object's position.</summary>
    public Vector3 Center;
    /// <summary>Width, height (obstacles are looked for up to this above the floor) and depth.</summary>
    public Vector3 Size = new(10f, 2f, 10f);
    public float CellSize = 0.5f;
    /// <summary>Layers whose static solid colliders block walking.</summary>
    public int ObstacleMask = Engine.Physics.Physics.AllLayers;
    /// <summary>Obstacles are grown by this (the agents' radius).</summary>
    public float AgentRadius = 0.3f;
    /// <summary>Obstacles lower than this above the floor are stepped over.</summary>
    public float StepHeight = 0.25f;

    public NavSurface() => NavWorld.Ensure();

    /// <summary>The floor's centre in world space.</summary>
    public Vector3 FloorCenter => Transform.Position + Center;
}
