namespace Engine.Content;

using Engine.Core;
using Engine.UI;

/// <summary>A text resource (resources/&lt;name&gt;.txt), such as the "version" text.</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    public string Text { get; }

    public override string ToString() => Text;
}
