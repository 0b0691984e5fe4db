namespace Engine.Content;

/// <summary>One problem in the content: the file (relative to the content folder), the JSON path and what is wrong.</summary>
public readonly record struct ContentError(string File, string Path, string Message)
{
    public override string ToString() => Path.Length == 0 ? $"{File}: {Message}" : $"{File}: {Path}: {Message}";
}
