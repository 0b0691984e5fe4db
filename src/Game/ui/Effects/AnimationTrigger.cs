using Engine;

/// <summary>Turns an animation's events into authored events: a moment of the clip, a moment with a word, the clip's end.</summary>
public class AnimationTrigger : Component
{
    public GameEvent? OnTrigger = new();
    public GameEvent? OnTriggerAnimationEnd = new();
    public StringEvent? OnTriggerEvent = new();

    public void DoTrigger() => OnTrigger?.Invoke();

    public void DoTriggerEvent(string data) => OnTriggerEvent?.Invoke(data);

    public void DoTriggerAnimationEnd() => OnTriggerAnimationEnd?.Invoke();
}
