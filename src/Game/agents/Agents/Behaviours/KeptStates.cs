namespace Vantrel.Idle;

/// <summary>
/// Two kept copies of one kind of state for a behaviour copy, handed out in turn so that the copy in use is never
/// re-armed: a behaviour that plans again and again then makes no new states.
/// </summary>
internal sealed class KeptStates<T> where T : AIState
{
    private T? _first;
    private T? _second;

    public T Take(AgentAI ai, Func<T> make)
    {
        if (_first is null) return _first = make();
        if (!ReferenceEquals(ai.CurrentAIState, _first)) return _first;
        return _second ??= make();
    }

    /// <summary>As <see cref="Take(AgentAI, Func{T})"/>, making a missing copy from <paramref name="arg"/>.</summary>
    public T Take<TArg>(AgentAI ai, TArg arg, Func<TArg, T> make)
    {
        if (_first is null) return _first = make(arg);
        if (!ReferenceEquals(ai.CurrentAIState, _first)) return _first;
        return _second ??= make(arg);
    }
}
