namespace Engine.Content;

using Engine.Core;

/// <summary>Base of the data assets authored in content/assets; one shared instance per path per run.</summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>The asset's path under assets/ without the extension ("stations/ShelfPapers").</summary>
    [NotContent]
    public string AssetPath = "";

    /// <summary>Called once after content has set the asset's fields.</summary>
    protected internal virtual void OnLoaded() { }
}
