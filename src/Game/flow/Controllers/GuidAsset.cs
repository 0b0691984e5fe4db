using Engine;

/// <summary>Base of the data assets that saved records refer to by a unique id.</summary>
public abstract class GuidAsset : DataAsset
{
    [Field]
    protected string? uid;

    public string? UniqueId => uid;
}
