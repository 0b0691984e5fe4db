/*
 * Specialises the agent side button for writers: the base finds the agent, shows the button and
 * runs the countdown, while this class adds a progress text. SetAgent in the base calls Follow and
 * Unfollow, which attach and detach the writer's OnProcessItem event, and each event rewrites the
 * text.
 */
using System.Globalization;
using Engine;

namespace Vantrel.Idle;

/// <summary>The side button shown while the writer signs, with its countdown and how many items it signed.</summary>
public class WriterButton : AgentSideButton
{
    public Text? amountText;
    [NotContent] private Action? _onProcessItem;

    public bool IsInited { get; private set; }

    protected override bool Accepts(Agent agent) => agent is AgentWriter;

    /// <summary>
    /// Falls back to 0 without a writer or its definition, which makes the base's Update leave the
    /// timer text alone.
    /// </summary>
    protected override float CountdownTotal => (_agent as AgentWriter)?.DefinitionWriter?.signingTime ?? 0f;

    public override void Init()
    {
        base.Init();
        IsInited = true;
    }

    public override void SetAgent(Agent? agent)
    {
        base.SetAgent(agent);
        // Writes the count at once, since the event only comes with the next item.
        OnProcessItem();
    }

    protected override void Follow(Agent agent)
    {
        _onProcessItem ??= OnProcessItem;
        // The cast holds because the base calls Follow only for agents that Accepts let through.
        // Removing before adding keeps a single subscription when the same writer is set twice.
        var writer = (AgentWriter)agent;
        writer.OnProcessItem.RemoveListener(_onProcessItem);
        writer.OnProcessItem.AddListener(_onProcessItem);
    }

    protected override void Unfollow(Agent agent)
    {
        base.Unfollow(agent);
        if (_onProcessItem is not null && agent is AgentWriter writer) writer.OnProcessItem.RemoveListener(_onProcessItem);
    }

    public void OnProcessItem()
    {
        if (_agent is not AgentWriter writer || !writer.IsAlive() || amountText is null) return;
        // With 3 items processed out of 10 this reads "3/10".
        amountText.Value = string.Format(CultureInfo.CurrentCulture, "{0}/{1}", writer.processCount, writer.processingCountMax);
    }

    public new void Destroy()
    {
        base.Destroy();
        IsInited = false;
    }
}
