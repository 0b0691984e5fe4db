using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world's short toasts: each pops in, stays a few seconds and fades away; several may show at once.</summary>
public class Messages : Component
{
    public float duration = 3f;

    [NotContent] public Pooler.PoolableTracker tracker = new();
    [NotContent] private readonly List<string> _shown = new();

    /// <summary>The texts shown so far, oldest first.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public void Init()
    {
    }

    public void AddMessage(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _shown.Add(text);
        Pooler.Spawn<MessageItem>(Transform, tracker)?.Init(text, duration);
    }

    /// <summary>Gives every showing toast back to the pool at once.</summary>
    public void Destroy() => tracker.Destroy();
}
