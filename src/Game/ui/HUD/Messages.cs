using Engine;

namespace Vantrel.Idle;

/// <summary>The world's short toasts.</summary>
public class Messages : Component
{
    private readonly List<string> _shown = new();

    /// <summary>The texts shown so far, oldest first.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public void AddMessage(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _shown.Add(text);
    }
}
