using Newtonsoft.Json;

namespace Engine.Animation;

using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Persistence;

/// <summary>The state machine an animator runs: parameters, states, transitions and any-state transitions.</summary>
public sealed class AnimatorController : EngineObject
{
    // Content fields of this type name a controller file under content/animation.
    static AnimatorController() =>
        NamedResources.Register<AnimatorController>("animation", new[] { AnimationLibrary.ControllerExtension }, f => AnimationLibrary.LoadController(f.FullPath, f.Error));

    public List<AnimatorParameter> Parameters = new();
    public List<AnimatorState> States = new();
    /// <summary>The entry state; empty takes the first state.</summary>
    public string DefaultState = "";
    public List<AnimatorTransition> AnyStateTransitions = new();

    [JsonIgnore] private Dictionary<int, int>? _stateByHash;
    [JsonIgnore] private int _hashedCount = -1;

    /// <summary>Looks up each state's clips by name (the library does this when it loads a controller).</summary>
    public void ResolveClips(Func<string, AnimationClip?> find)
    {
        foreach (var state in States)
        {
            if (!string.IsNullOrEmpty(state.Clip)) state.ClipAsset ??= Report(find(state.Clip), state.Clip, state);
            foreach (var child in state.Blend)
                if (!string.IsNullOrEmpty(child.Clip)) child.ClipAsset ??= Report(find(child.Clip), child.Clip, state);
        }
    }

    private AnimationClip? Report(AnimationClip? clip, string name, AnimatorState state)
    {
        if (clip is null) Log.Warning($"Controller {Name}: state {state.Name} names the missing clip {name}");
        return clip;
    }

    /// <summary>The index of a state by name hash, or -1.</summary>
    public int FindState(int hash)
    {
        if (_stateByHash is null || _hashedCount != States.Count)
        {
            _stateByHash = new Dictionary<int, int>();
            _hashedCount = States.Count;
            for (var i = 0; i < States.Count; i++)
            {
                States[i].Hash = Animator.StringToHash(States[i].Name);
                _stateByHash.TryAdd(States[i].Hash, i);
            }
        }
        return _stateByHash.TryGetValue(hash, out var index) ? index : -1;
    }

    public int FindState(string name) => FindState(Animator.StringToHash(name));

    public int DefaultStateIndex
    {
        get
        {
            if (States.Count == 0) return -1;
            var i = string.IsNullOrEmpty(DefaultState) ? 0 : FindState(DefaultState);
            return i < 0 ? 0 : i;
        }
    }
}
