namespace Engine.Core;

/// <summary>Base of everything the engine can destroy: scene objects, components and data assets.</summary>
public abstract class EngineObject
{
    private string _name = "";
    private string? _numberedPrefix;
    private int _number;

    /// <summary>The object's name (the scene object's name for a component).</summary>
    public virtual string Name
    {
        get
        {
            if (_numberedPrefix is not null)
            {
                _name = string.Concat(_numberedPrefix, " ", _number.ToString(System.Globalization.CultureInfo.InvariantCulture));
                _numberedPrefix = null;
            }
            return _name;
        }
        set
        {
            _name = value ?? "";
            _numberedPrefix = null;
        }
    }

    /// <summary>Names the object "prefix number"; the text is made when the name is first read, so naming costs nothing until then.</summary>
    public void SetNumberedName(string prefix, int number)
    {
        _numberedPrefix = prefix ?? "";
        _number = number;
    }

    /// <summary>True from the moment <see cref="SceneObject.Destroy(EngineObject)"/> is called.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => Name;
}
