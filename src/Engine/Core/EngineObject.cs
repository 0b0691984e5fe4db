namespace Engine.Core;

/// <summary>Base of everything the engine can destroy: scene objects, components and data assets.</summary>
public abstract class EngineObject
{
    private string _name = "";

    /// <summary>The object's name (the scene object's name for a component).</summary>
    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True from the moment <see cref="SceneObject.Destroy(EngineObject)"/> is called.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => Name;
}
