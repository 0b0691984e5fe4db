namespace Engine.Platform;

/// <summary>The clipboard refused the text, or there is no clipboard to reach; the message says which and why.</summary>
public sealed class ClipboardException : Exception
{
    public ClipboardException(string message) : base(message) { }
}
