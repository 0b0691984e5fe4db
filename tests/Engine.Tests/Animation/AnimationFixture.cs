/*
 * Gives the animation tests a host, a "Character" root with an "Arm" child, and short builders for
 * clips, states, transitions and parameters. A test authors a controller from the static builders,
 * attaches it with AddAnimator and advances time with Run or single host steps. Results come back
 * through the arm's position, the EventRecorder that sits on the root from the start, or a
 * CountingBehaviour placed on a state. Disposing the fixture disposes the host.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

using Engine.Animation;
using Engine.Hosting;
using Engine.Scene;
using Engine.Time;

/// <summary>A headless host with a small animated object: a root with an "Arm" child, and helpers to author clips.</summary>
internal sealed class AnimationFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public AnimationFixture()
    {
        // The host is created before the scene objects, which are then built while it exists.
        Host = EngineHost.Create();
        Root = new SceneObject("Character");
        Arm = SceneObject.Create("Arm", Root.Transform);
        Receiver = Root.AddComponent<EventRecorder>();
    }

    public EngineHost Host { get; }
    public SceneObject Root { get; }
    public SceneObject Arm { get; }
    public EventRecorder Receiver { get; }

    public Animator AddAnimator(AnimatorController controller)
    {
        var animator = Root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>A clip that moves "Arm" along x from 0 to <paramref name="x"/> over its length.</summary>
    public static AnimationClip Clip(string name, float length = 1f, bool loop = true, float x = 1f, params AnimationEvent[] events)
    {
        // Two keys give a straight line, so with the defaults the arm's x equals the clip time:
        // 0.25 at 0.25 s.
        var clip = new AnimationClip { Name = name, Length = length, Loop = loop };
        clip.Tracks.Add(new ClipTrack
        {
            Path = "Arm",
            Property = ClipProperty.LocalPosition,
            Keys = { new ClipKey(0, 0, 0, 0), new ClipKey(length, x, 0, 0) },
        });
        clip.Events.AddRange(events);
        return clip;
    }

    /// <summary>
    /// The function is bound by name to the recorder's OnAnimatorEvent, so the argument string is
    /// what later appears in its Events list.
    /// </summary>
    public static AnimationEvent Event(float time, string argument) =>
        new() { Time = time, Function = nameof(EventRecorder.OnAnimatorEvent), String = argument };

    /// <summary>
    /// A null loop is passed on as it is, so the state sets no looping of its own; a value lets a
    /// test differ from the clip's Loop.
    /// </summary>
    public static AnimatorState State(string name, AnimationClip? clip, bool? loop = null) =>
        new() { Name = name, ClipAsset = clip, Clip = clip?.Name, Loop = loop };

    public static AnimatorTransition Transition(string to, float duration = 0f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { To = to, Duration = duration };
        t.Conditions.AddRange(conditions);
        return t;
    }

    public static AnimatorCondition If(string parameter) => new() { Parameter = parameter, Mode = ConditionMode.If };

    public static AnimatorParameter Parameter(string name, AnimatorParameterType type) => new() { Name = name, Type = type };

    public void Run(float seconds, float frame = Frame)
    {
        // Rounds because 1/60 is not exact in floating point, and cutting off the fraction could
        // lose a frame: 0.5 s gives 30 frames. Less than half a frame steps nothing.
        var frames = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < frames; i++) Host.Step(frame);
    }

    public Vector3 ArmPosition => Arm.Transform.LocalPosition;

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the animation events and root motion its object receives.</summary>
internal sealed class EventRecorder : Component, IRootMotionReceiver
{
    public readonly List<string> Events = new();
    /// <summary>The animator's normalised time when each event arrived.</summary>
    public readonly List<float> Times = new();
    public readonly List<int> Ints = new();
    public Vector3 Moved;
    public int Moves;

    public void OnAnimatorEvent(string data)
    {
        Events.Add(data);
        // Times grows only when an Animator sits on the same object. Without one, as when the
        // Animation component plays the clip, indexes in Events have no partner in Times.
        if (GetComponent<Animator>() is { } animator) Times.Add(animator.GetCurrentStateInfo().NormalizedTime);
    }

    public void OnCount(int value) => Ints.Add(value);

    public void OnAnimatorMove(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        // Adds up the deltas without moving the object; the rotation is ignored.
        Moved += deltaPosition;
        Moves++;
    }

    public int Count(string data) => Events.Count(e => e == data);
}

/// <summary>Counts a state's enter, update and exit calls and keeps the normalised time of each exit.</summary>
internal sealed class CountingBehaviour : AnimatorStateBehaviour
{
    /// <summary>
    /// An animator runs its own copy of a state's behaviours, so tests must read these counts from
    /// GetBehaviour, not from the instance they added to the state.
    /// </summary>
    public int Enters;
    public int Updates;
    public readonly List<float> ExitTimes = new();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Enters++;
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo state) => Updates++;
    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => ExitTimes.Add(state.NormalizedTime);
}
