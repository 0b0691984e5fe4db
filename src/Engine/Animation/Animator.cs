/*
 * Plays a controller on one object by keeping a current and, during a blend, a next state
 * playback. Binding copies the controller's parameters into arrays and clones its state
 * behaviours, and happens lazily whenever the Controller field differs from the bound one. The
 * public calls set parameters or jump between states, and the first use enters the default state.
 * Each tick then advances the playbacks, gathers clip events, finishes or looks for a transition,
 * updates behaviours, writes the blended pose, delivers root motion and sends the events last.
 * States and parameters are addressed by name hash throughout.
 */
using System.Numerics;

namespace Engine.Animation;

using Engine.Content;
using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

/// <summary>
/// Runs a controller's state machine on its object's hierarchy: parameters, states, blends, transitions, events,
/// state behaviours and root motion. Ticked by <see cref="AnimationSystem"/> at the engine-systems point.
/// </summary>
public class Animator : Component
{
    /// <summary>The controller to run; assigning another one restarts the machine at its default state.</summary>
    public AnimatorController? Controller;
    /// <summary>Without a root-motion receiver on the object, move the transform by the root motion.</summary>
    public bool ApplyRootMotion;
    /// <summary>Multiplies every state's speed.</summary>
    public float Speed = 1f;

    /// <summary>
    /// The controller that the arrays, hash table and behaviour copies below were built from;
    /// EnsureBound compares it with Controller to see when they are stale.
    /// </summary>
    private AnimatorController? _bound;
    /// <summary>
    /// The four arrays run parallel: a parameter's index in the controller's list is its slot in
    /// each of them, and its type says which one holds the live value. Triggers share _bools with
    /// bools.
    /// </summary>
    private AnimatorParameterType[] _types = Array.Empty<AnimatorParameterType>();
    private float[] _floats = Array.Empty<float>();
    private int[] _ints = Array.Empty<int>();
    private bool[] _bools = Array.Empty<bool>();
    private readonly Dictionary<int, int> _parameterByHash = new();
    /// <summary>
    /// Ids already warned about since the last Bind, so a wrong name used every frame logs once.
    /// </summary>
    private readonly HashSet<int> _reportedParameters = new();
    private readonly Dictionary<int, string> _unknownNames = new();
    /// <summary>
    /// Indexed by state index; holds this animator's own copies, so behaviour fields are not shared
    /// between animators.
    /// </summary>
    private List<AnimatorStateBehaviour>[] _behaviours = Array.Empty<List<AnimatorStateBehaviour>>();
    /// <summary>
    /// Both playbacks live as long as the animator. A finished transition copies _next into
    /// _current instead of swapping objects.
    /// </summary>
    private readonly StatePlayback _current = new();
    private readonly StatePlayback _next = new();
    private bool _inTransition;
    private float _transitionElapsed;
    private float _transitionDuration;
    private bool _started;
    private PoseBindings? _pose;
    private readonly List<AnimationEvent> _events = new();

    /// <summary>World-space root motion of the last tick.</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>World-space root rotation of the last tick.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    public bool IsInTransition => _inTransition;

    /// <summary>A stable id for a parameter or state name (FNV-1a over the UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap at 32 bits, and the cast back to int may turn
        // negative, so overflow checks must stay off here.
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name)
            {
                // Mixes in a whole UTF-16 unit, not single bytes, and is case-sensitive. For "a"
                // the result is 0xE40C292C, returned as -468965076.
                h = (h ^ c) * 16777619u;
            }
            return (int)h;
        }
    }

    protected internal override void OnEnable() => Runtime.Current.Service<AnimationSystem>().Add(this);

    /// <summary>
    /// Stops both playbacks directly rather than through Exit, so state behaviours get no
    /// OnStateExit here. The binding stays, which is why the parameter values survive.
    /// </summary>
    protected internal override void OnDisable()
    {
        Runtime.Current.Service<AnimationSystem>().Remove(this);
        // A re-activated animator starts from its default state again; parameters keep their values.
        _started = false;
        _inTransition = false;
        _current.Stop();
        _next.Stop();
    }

    // ---- parameters -----------------------------------------------------------------------------

    public bool HasParameter(string name) => HasParameter(Id(name));

    public bool HasParameter(int id)
    {
        EnsureBound();
        return _parameterByHash.ContainsKey(id);
    }

    public float GetFloat(string name) => GetFloat(Id(name));
    /// <summary>
    /// Yields 0 when the id is unknown, has another type or no controller is set; the other getters
    /// fall back to 0 or false in the same way, and the setters then do nothing.
    /// </summary>
    public float GetFloat(int id) => Slot(id, AnimatorParameterType.Float, out var i) ? _floats[i] : 0f;
    public void SetFloat(string name, float value) => SetFloat(Id(name), value);
    public void SetFloat(int id, float value) { if (Slot(id, AnimatorParameterType.Float, out var i)) _floats[i] = value; }

    public int GetInteger(string name) => GetInteger(Id(name));
    public int GetInteger(int id) => Slot(id, AnimatorParameterType.Int, out var i) ? _ints[i] : 0;
    public void SetInteger(string name, int value) => SetInteger(Id(name), value);
    public void SetInteger(int id, int value) { if (Slot(id, AnimatorParameterType.Int, out var i)) _ints[i] = value; }

    public bool GetBool(string name) => GetBool(Id(name));
    public bool GetBool(int id) => Slot(id, AnimatorParameterType.Bool, out var i) && _bools[i];
    public void SetBool(string name, bool value) => SetBool(Id(name), value);
    public void SetBool(int id, bool value) { if (Slot(id, AnimatorParameterType.Bool, out var i)) _bools[i] = value; }

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(Id(name));
    public void SetTrigger(int id) { if (Slot(id, AnimatorParameterType.Trigger, out var i)) _bools[i] = true; }
    public void ResetTrigger(string name) => ResetTrigger(Id(name));
    public void ResetTrigger(int id) { if (Slot(id, AnimatorParameterType.Trigger, out var i)) _bools[i] = false; }
    public bool GetTrigger(int id) => Slot(id, AnimatorParameterType.Trigger, out var i) && _bools[i];

    /// <summary>
    /// Finds the array slot of a parameter and checks its type, binding first if needed. The index
    /// is only meaningful when this returns true; on a miss it is 0, which may be another
    /// parameter's slot.
    /// </summary>
    private bool Slot(int id, AnimatorParameterType type, out int index)
    {
        EnsureBound();
        if (_parameterByHash.TryGetValue(id, out index))
        {
            var actual = _types[index];
            if (actual == type) return true;
            // GetBool and SetBool may also work on a trigger, but the trigger calls do not accept
            // a plain bool.
            if (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger) return true;
            Report(id, $"is a {actual}, not a {type}");
            return false;
        }
        // Without a controller every id is unknown, so that case stays silent.
        if (_bound is not null) Report(id, "does not exist");
        return false;
    }

    /// <summary>The hash of a name, remembering names that are not parameters so that reports can show them.</summary>
    private int Id(string name)
    {
        var id = StringToHash(name);
        EnsureBound();
        // State names pass through here too, from Play and CrossFade, so they are remembered as
        // well and FindState can print them.
        if (!_parameterByHash.ContainsKey(id)) _unknownNames.TryAdd(id, name);
        return id;
    }

    /// <summary>
    /// Logs one warning per id until the next Bind. The name comes from the bound parameters if one
    /// has this hash, then from the remembered names, and otherwise the number itself is shown.
    /// </summary>
    private void Report(int id, string what)
    {
        if (!_reportedParameters.Add(id)) return;
        var name = _unknownNames.GetValueOrDefault(id) ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_bound is not null)
            foreach (var p in _bound.Parameters)
                if (StringToHash(p.Name) == id) name = p.Name;
        Log.Warning($"Animator {SceneObject.Name}: parameter {name} {what}", this);
    }

    // ---- states ---------------------------------------------------------------------------------

    /// <summary>The state playing now (the source state during a transition).</summary>
    public AnimatorStateInfo GetCurrentStateInfo()
    {
        // May enter the default state, and so run its OnStateEnter, when asked before the first
        // tick.
        EnsureStarted();
        return _current.Info;
    }

    /// <summary>The destination state during a transition; default otherwise.</summary>
    public AnimatorStateInfo GetNextStateInfo() => _inTransition ? _next.Info : default;

    /// <summary>Jumps to a state at once (at a normalised time).</summary>
    public void Play(string state, float normalizedTime = 0f) => Play(Id(state), normalizedTime);

    public void Play(int stateHash, float normalizedTime = 0f)
    {
        var index = FindState(stateHash);
        if (index < 0) return;
        // Needed before the jump: otherwise the next Tick would still find the machine unstarted
        // and enter the default state over the one asked for. On a fresh animator the default
        // state is therefore entered and left again at once.
        EnsureStarted();
        StartTransition(index, 0f, normalizedTime);
    }

    /// <summary>Blends to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, float normalizedTime = 0f) => CrossFade(Id(state), duration, normalizedTime);

    public void CrossFade(int stateHash, float duration, float normalizedTime = 0f)
    {
        var index = FindState(stateHash);
        if (index < 0) return;
        EnsureStarted();
        // A duration of zero or less acts like Play.
        StartTransition(index, duration, normalizedTime);
    }

    /// <summary>This animator's own instance of a state behaviour type, or null.</summary>
    public T? GetBehaviour<T>() where T : AnimatorStateBehaviour
    {
        EnsureBound();
        foreach (var list in _behaviours)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : AnimatorStateBehaviour
    {
        EnsureBound();
        var result = new List<T>();
        foreach (var list in _behaviours)
            foreach (var b in list)
                if (b is T t) result.Add(t);
        return result;
    }

    /// <summary>The bone the rig maps to a human bone (from the <see cref="Skeleton"/> on this object or below).</summary>
    public Transform? GetBoneTransform(HumanBone bone) => GetComponentInChildren<Skeleton>(true)?.GetBone(bone);

    /// <summary>Every parameter back to its controller default, triggers cleared (for an object used again).</summary>
    public void ResetParameters()
    {
        EnsureBound();
        var parameters = _bound?.Parameters;
        if (parameters is null) return;
        // The second bound covers a controller whose parameter list has grown since binding, as
        // the arrays keep the size they had then.
        for (var i = 0; i < parameters.Count && i < _types.Length; i++)
        {
            var p = parameters[i];
            _floats[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
        }
    }

    /// <summary>Resolves the animated objects again (after parts or bones were replaced).</summary>
    public void Rebind() => _pose?.Clear();

    /// <summary>
    /// Index of a state in the bound controller, or -1 with one warning per missing hash. Callers
    /// leave the machine untouched on -1.
    /// </summary>
    private int FindState(int hash)
    {
        EnsureBound();
        if (_bound is null) return -1;
        var index = _bound.FindState(hash);
        // The XOR gives missing states their own keys in the set shared with parameters, so a name
        // already reported as a missing parameter can still be reported as a missing state.
        if (index < 0 && _reportedParameters.Add(hash ^ 0x5A5A5A5A))
            Log.Warning($"Animator {SceneObject.Name}: no state {_unknownNames.GetValueOrDefault(hash) ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)} in {_bound.Name}", this);
        return index;
    }

    // ---- binding --------------------------------------------------------------------------------

    private void EnsureBound()
    {
        // Only a different Controller reference leads to a new Bind; adding parameters or states
        // to the bound one does not. With no controller and empty arrays there is nothing to
        // build.
        if (_bound == Controller && (_bound is not null || _types.Length == 0)) return;
        Bind();
    }

    private void EnsureStarted()
    {
        EnsureBound();
        if (_started || _bound is null) return;
        // Set before Enter, so an OnStateEnter that calls Play or reads the state info does not
        // start the machine a second time.
        _started = true;
        var index = _bound.DefaultStateIndex;
        if (index >= 0) Enter(_current, index, 0f);
    }

    /// <summary>
    /// Rebuilds everything derived from the controller and leaves the machine stopped;
    /// EnsureStarted enters the default state later. Parameter values return to their defaults, and
    /// behaviours of the old states get no OnStateExit.
    /// </summary>
    private void Bind()
    {
        _bound = Controller;
        _started = false;
        _inTransition = false;
        _current.Stop();
        _next.Stop();
        _parameterByHash.Clear();
        _reportedParameters.Clear();
        // Made again by WritePose, because the bindings are built from the controller.
        _pose = null;
        var parameters = _bound?.Parameters ?? new List<AnimatorParameter>();
        _types = new AnimatorParameterType[parameters.Count];
        _floats = new float[parameters.Count];
        _ints = new int[parameters.Count];
        _bools = new bool[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            _types[i] = p.Type;
            _floats[i] = p.Type == AnimatorParameterType.Int ? p.DefaultInt : p.DefaultFloat;
            _ints[i] = p.DefaultInt;
            _bools[i] = p.DefaultBool;
            // With duplicate names the first parameter keeps the hash, and later ones cannot be
            // reached by name.
            _parameterByHash.TryAdd(StringToHash(p.Name), i);
        }
        var states = _bound?.States ?? new List<AnimatorState>();
        // A controller made elsewhere (content, code) may name clips it has not looked up yet.
        foreach (var state in states)
            if ((state.ClipAsset is null && !string.IsNullOrEmpty(state.Clip)) || state.Blend.Exists(static b => b.ClipAsset is null))
            {
                // One call covers all states, hence the break. It fills only empty clip slots, so
                // clips already found stay as they are.
                _bound!.ResolveClips(AnimationLibrary.FindClip);
                break;
            }
        _behaviours = new List<AnimatorStateBehaviour>[states.Count];
        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            // Sorts the controller's own list in place, so animators sharing the controller see
            // the same order.
            state.Blend.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
            _behaviours[i] = new List<AnimatorStateBehaviour>(state.Behaviours.Count);
            foreach (var template in state.Behaviours)
                if (template is not null)
                    _behaviours[i].Add((AnimatorStateBehaviour)ObjectCloner.CloneValue(template, template.GetType(), null)!);
        }
        // Called for its side effect: the controller builds its hash table and fills each state's
        // Hash. The result is ignored.
        _bound?.FindState(0);
    }

    // ---- the tick -------------------------------------------------------------------------------

    internal void Tick(float dt)
    {
        EnsureStarted();
        if (_bound is null || !_current.IsPlaying) return;
        // Time moves first, so events and exit times below are tested against the span from
        // PreviousTime to Time of this tick.
        _current.Advance(this, dt);
        if (_inTransition) _next.Advance(this, dt);
        // Gathered before transitions are handled, so a state that ends in this tick still
        // contributes the events it passed.
        CollectEvents(_current);
        if (_inTransition) CollectEvents(_next);

        if (_inTransition)
        {
            // The blend runs on plain dt, untouched by Speed. With a duration of 0.25 and ticks of
            // 0.0625 the next state weighs 0 on the tick that starts the blend, then 0.25, 0.5 and
            // 0.75, and the fourth tick after the start finishes it.
            _transitionElapsed += dt;
            if (_transitionElapsed >= _transitionDuration) FinishTransition();
        }
        else
        {
            // Looked for only outside a blend, so the controller's own transitions do not
            // interrupt one another; Play and CrossFade can.
            CheckTransitions();
        }

        UpdateBehaviours(_current);
        if (_inTransition) UpdateBehaviours(_next);
        WritePose();
        DeliverRootMotion();
        // Sent last, so handlers see this tick's pose and root motion already in place.
        DispatchEvents();
    }

    /// <summary>
    /// Share of the next state in the pose, from 0 to 1; the current state gets the rest. The
    /// zero-duration case avoids a division by zero.
    /// </summary>
    private float NextWeight => !_inTransition ? 0f : _transitionDuration <= 0 ? 1f : Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f);

    private void CollectEvents(StatePlayback p)
    {
        if (p.MotionCount == 0) return;
        // In a blend only the dominant motion supplies events, so clips playing side by side do
        // not each send their own footsteps, for example.
        var clip = p.Motion(p.DominantMotion);
        clip?.CollectEvents(p.PreviousTime, p.Time, p.First, p.Loop, _events);
        p.First = false;
    }

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        // A handler may destroy this object, so that is checked before every send.
        for (var i = 0; i < _events.Count && !IsDestroyed; i++) AnimationEventDispatcher.Send(SceneObject, _events[i]);
        _events.Clear();
    }

    /// <summary>
    /// Takes at most one transition per tick: any-state ones first, then those of the current
    /// state, each in list order. The first that passes and has an existing target wins; a missing
    /// target is skipped without a message.
    /// </summary>
    private void CheckTransitions()
    {
        var controller = _bound!;
        foreach (var t in controller.AnyStateTransitions)
        {
            var target = controller.FindState(t.To);
            if (target < 0 || (target == _current.Index && !t.CanTransitionToSelf)) continue;
            if (!Passes(t, _current)) continue;
            Take(t, target);
            return;
        }
        var state = _current.State!;
        foreach (var t in state.Transitions)
        {
            if (!Passes(t, _current)) continue;
            var target = controller.FindState(t.To);
            if (target < 0) continue;
            Take(t, target);
            return;
        }
    }

    private bool Passes(AnimatorTransition t, StatePlayback source)
    {
        // A transition with neither exit time nor conditions never fires by itself.
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime && !ReachedExitTime(t.ExitTime, source)) return false;
        foreach (var c in t.Conditions)
            if (!Holds(c)) return false;
        return true;
    }

    private static bool ReachedExitTime(float exit, StatePlayback p)
    {
        // Time keeps counting whole loops, so an exit of 2.5 waits for two and a half passes. This
        // test stays true once reached, so conditions may come true later.
        if (!p.Loop || exit >= 1f) return p.Time >= exit;
        // On a looping state an exit time below 1 comes round once per loop.
        var k = MathF.Floor(p.Time);
        // Finds the latest exit point not after Time and asks whether this tick crossed it. With
        // exit 0.75 and a tick from 1.7 to 2.1, at starts as 2.75, steps back to 1.75 and lies
        // past 1.7, so it counts although the loop has wrapped. Conditions must hold on that same
        // tick.
        var at = k + exit;
        if (at > p.Time) at -= 1f;
        return at > p.PreviousTime || (p.First && at >= p.PreviousTime);
    }

    /// <summary>
    /// A missing parameter fails the test whatever the mode, IfNot and NotEqual included, and is
    /// reported once.
    /// </summary>
    private bool Holds(AnimatorCondition c)
    {
        if (!_parameterByHash.TryGetValue(StringToHash(c.Parameter), out var i))
        {
            Report(StringToHash(c.Parameter), "does not exist");
            return false;
        }
        var type = _types[i];
        var value = type switch
        {
            AnimatorParameterType.Float => _floats[i],
            AnimatorParameterType.Int => _ints[i],
            _ => _bools[i] ? 1f : 0f,
        };
        // Integer equality compares whole numbers with the rounded threshold, so 2.6 tests against
        // 3; floats must match exactly. If and IfNot treat a nonzero number as true.
        return c.Mode switch
        {
            ConditionMode.If => value != 0,
            ConditionMode.IfNot => value == 0,
            ConditionMode.Greater => value > c.Threshold,
            ConditionMode.Less => value < c.Threshold,
            ConditionMode.Equals => type == AnimatorParameterType.Int ? _ints[i] == (int)MathF.Round(c.Threshold) : value == c.Threshold,
            ConditionMode.NotEqual => type == AnimatorParameterType.Int ? _ints[i] != (int)MathF.Round(c.Threshold) : value != c.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition t, int target)
    {
        // A transition uses up the triggers it tests.
        foreach (var c in t.Conditions)
            if (_parameterByHash.TryGetValue(StringToHash(c.Parameter), out var i) && _types[i] == AnimatorParameterType.Trigger)
                _bools[i] = false;
        // Runs after the triggers are cleared, so one that an OnStateEnter sets again is kept for
        // a later transition.
        StartTransition(target, t.Duration, t.Offset);
    }

    /// <summary>
    /// Common path of Play, CrossFade and the controller's transitions. Without a duration it
    /// leaves whatever plays and enters the target at once; otherwise it starts a blend from weight
    /// 0.
    /// </summary>
    private void StartTransition(int target, float duration, float offset)
    {
        if (duration <= 0f)
        {
            if (_inTransition) { Exit(_next); _inTransition = false; }
            Exit(_current);
            Enter(_current, target, offset);
            return;
        }
        if (_inTransition)
        {
            // Interrupted: the state fading out stops, the one fading in becomes the source.
            Exit(_current);
            _current.CopyFrom(_next);
            // Stopped without Exit, because the state plays on as the source and its behaviours
            // must not be told that it ended.
            _next.Stop();
        }
        Enter(_next, target, offset);
        _inTransition = true;
        _transitionElapsed = 0f;
        _transitionDuration = duration;
    }

    /// <summary>
    /// The destination moves into _current with its playback position, so only the old source gets
    /// OnStateExit.
    /// </summary>
    private void FinishTransition()
    {
        Exit(_current);
        _current.CopyFrom(_next);
        _next.Stop();
        _inTransition = false;
    }

    private void Enter(StatePlayback p, int index, float offset)
    {
        var state = _bound!.States[index];
        // Started before the callbacks, so the info they receive already describes the new state.
        p.Start(index, state, offset, this);
        var behaviours = _behaviours[index];
        for (var i = 0; i < behaviours.Count; i++)
        {
            var meter = Runtime.Current.AllocationMeter;
            meter?.Enter("state behaviour", behaviours[i].GetType());
            try { behaviours[i].OnStateEnter(this, p.Info); }
            catch (Exception e) { Log.Exception(e, this); }
            finally { meter?.Exit(); }
        }
    }

    private void Exit(StatePlayback p)
    {
        if (!p.IsPlaying) return;
        // Info and behaviours are read while the playback still points at its state. It is stopped
        // before the callbacks, so an OnStateExit that calls Play does not exit the same state
        // twice.
        var info = p.Info;
        var behaviours = _behaviours[p.Index];
        p.Stop();
        for (var i = 0; i < behaviours.Count; i++)
        {
            var meter = Runtime.Current.AllocationMeter;
            meter?.Enter("state behaviour", behaviours[i].GetType());
            try { behaviours[i].OnStateExit(this, info); }
            catch (Exception e) { Log.Exception(e, this); }
            finally { meter?.Exit(); }
        }
    }

    private void UpdateBehaviours(StatePlayback p)
    {
        if (!p.IsPlaying) return;
        var behaviours = _behaviours[p.Index];
        for (var i = 0; i < behaviours.Count; i++)
        {
            var meter = Runtime.Current.AllocationMeter;
            meter?.Enter("state behaviour", behaviours[i].GetType());
            try { behaviours[i].OnStateUpdate(this, p.Info); }
            catch (Exception e) { Log.Exception(e, this); }
            finally { meter?.Exit(); }
        }
    }

    private void WritePose()
    {
        // Built on first use after a Bind and then kept; Rebind only clears it.
        _pose ??= new PoseBindings(Transform, _bound);
        var w = NextWeight;
        Accumulate(_current, 1f - w);
        if (_inTransition) Accumulate(_next, w);
        _pose.Apply();
    }

    private void Accumulate(StatePlayback p, float weight)
    {
        if (!p.IsPlaying || weight <= 0) return;
        for (var i = 0; i < p.MotionCount; i++)
        {
            var clip = p.Motion(i);
            // The clip's share within its state times the state's share of the transition: 0.5 in
            // a state weighing 0.25 adds 0.125.
            var w = p.MotionWeight(i) * weight;
            if (clip is not null && w > 0) _pose!.Accumulate(clip, p.LocalTime(i), w);
        }
    }

    /// <summary>
    /// Blends both states' root deltas by transition weight, turns them into world space, and hands
    /// them to the receiver or, failing that, to the transform if ApplyRootMotion is set. The
    /// public deltas are updated in every case.
    /// </summary>
    private void DeliverRootMotion()
    {
        var w = NextWeight;
        var delta = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (_current.IsPlaying && w < 1f)
        {
            _current.RootDelta(out var d, out var r);
            delta += d * (1f - w);
            // Slerp from identity scales a rotation: half the weight gives half the turn.
            rotation = Quaternion.Slerp(Quaternion.Identity, r, 1f - w);
        }
        if (_inTransition && _next.IsPlaying)
        {
            _next.RootDelta(out var d, out var r);
            delta += d * w;
            rotation = Quaternion.Slerp(Quaternion.Identity, r, w) * rotation;
        }
        var world = Transform.Rotation;
        DeltaPosition = Transform.TransformVector(delta);
        // Re-expresses the object-space turn in world axes. Multiplied from the left onto world,
        // as done below, it gives world * rotation, the turn about the object's own axes.
        DeltaRotation = EulerMath.Sanitize(world * rotation * Quaternion.Inverse(world));
        var receiver = RootMotionReceiver();
        if (receiver is not null)
        {
            try { receiver.OnAnimatorMove(DeltaPosition, DeltaRotation); }
            catch (Exception e) { Log.Exception(e, this); }
        }
        else if (ApplyRootMotion)
        {
            Transform.Position += DeltaPosition;
            Transform.Rotation = DeltaRotation * Transform.Rotation;
        }
    }

    private IRootMotionReceiver? _receiver;
    private int _receiverVersion = -1;

    /// <summary>The object's root-motion receiver, looked up again only when its components change.</summary>
    private IRootMotionReceiver? RootMotionReceiver()
    {
        var owner = SceneObject;
        // A null result is cached too, so an object without a receiver is not searched every tick.
        if (_receiverVersion != owner.ComponentsVersion)
        {
            _receiver = owner.GetComponent<IRootMotionReceiver>();
            _receiverVersion = owner.ComponentsVersion;
        }
        return _receiver;
    }
}
