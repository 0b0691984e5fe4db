namespace Engine;

/// <summary>The backend's access to the system clipboard's text.</summary>
public interface IClipboardBackend
{
    string GetText();

    void SetText(string text);
}
