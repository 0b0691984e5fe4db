namespace Engine.Animation;

using Engine.Scene;

/// <summary>A layer of bone constraints (the constraints on its object and below) applied with a weight 0..1.</summary>
public class RigLayer : Component
{
    public float Weight = 1f;

    private readonly List<RigConstraint> _constraints = new();
    private bool _found;

    internal List<RigConstraint> Constraints
    {
        get
        {
            if (!_found) { SceneObject.GetComponentsInChildren(_constraints, true); _found = true; }
            return _constraints;
        }
    }

    /// <summary>Finds the constraints again (after some were added or removed).</summary>
    public void Refresh()
    {
        _constraints.Clear();
        _found = false;
    }
}
