namespace Engine.Animation;

/// <summary>A way out of a state (or from any state): conditions, an optional exit time and a blend.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The destination state's name.</summary>
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    /// <summary>The transition waits for the source state's normalised time to reach <see cref="ExitTime"/>.</summary>
    public bool HasExitTime;
    /// <summary>Normalised time of the source state; below 1 on a looping state it is tested on every loop.</summary>
    public float ExitTime = 1f;
    /// <summary>Blend length in seconds.</summary>
    public float Duration;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset;
    /// <summary>For any-state transitions: whether the destination may restart itself.</summary>
    public bool CanTransitionToSelf;
}
