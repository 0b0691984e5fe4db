/*
 * Finds playback states and clip events, and drives the clip player through resets, waits and
 * delayed starts. Index lookups walk one ordered sequence of states, and the default state is
 * simply index 0 of it. The routines are iterators: nothing in them runs, exceptions included,
 * until a routine runner steps them.
 */
using System.Collections;
using Engine;

namespace Vantrel.Utils;

/// <summary>Lookups and small routines over the clip player.</summary>
public static class AnimationExtensions
{
    /// <summary>The playback state at <paramref name="index"/> in the player's state order (default clip first), or null.</summary>
    public static AnimationState? GetState(this Engine.Animation.Animation animation, int index)
    {
        if (index < 0) return null;
        var i = 0;
        foreach (var state in States(animation))
        {
            if (i == index) return state;
            i++;
        }
        return null;
    }

    public static AnimationState? GetDefaultAnimationState(this Engine.Animation.Animation animation) => animation.GetState(0);

    public static AnimationEvent? GetEvent(this AnimationClip clip, string eventName, int eventValue)
    {
        foreach (var e in clip.Events)
            if (e.Function == eventName && e.Int == eventValue) return e;
        return null;
    }

    /// <summary>
    /// Gives -1 when no event matches, so callers must test for a negative time before using it.
    /// </summary>
    public static float GetEventTime(this AnimationClip clip, string eventName, int eventValue) =>
        clip.GetEvent(eventName, eventValue)?.Time ?? -1f;

    public static AnimationEvent? GetFirstEvent(this AnimationClip clip, string eventName)
    {
        foreach (var e in clip.Events)
            if (e.Function == eventName) return e;
        return null;
    }

    /// <summary>
    /// Both ends of the time range count as inside, and the first match in the clip's event order
    /// wins, which need not be the earliest.
    /// </summary>
    public static AnimationEvent? GetEventBetween(this AnimationClip clip, string eventName, float startTime, float endTime)
    {
        foreach (var e in clip.Events)
            if (e.Function == eventName && startTime <= e.Time && e.Time <= endTime) return e;
        return null;
    }

    /// <summary>Shows the first frame of the default animation with nothing playing.</summary>
    public static void Reset(this Engine.Animation.Animation animation)
    {
        // Throws before the player is touched when there is no state to show.
        var state = RequireDefault(animation);
        animation.Rewind();
        // The state is sampled while playing, so the pose is applied at once; stopping comes last
        // and leaves nothing running.
        animation.Play();
        state.NormalizedTime = 0;
        animation.Sample();
        animation.Stop();
    }

    public static IEnumerator WhilePlaying(this Engine.Animation.Animation animation)
    {
        // Yields one frame before the first check, so the routine never ends in the step that
        // starts it.
        yield return null;
        while (animation.IsPlaying) yield return null;
    }

    /// <summary>Plays the default clip once and ends when it has finished; <paramref name="speed"/> does not change playback.</summary>
    public static IEnumerator PlayAndWait(this Engine.Animation.Animation animation, float speed = 1f)
    {
        var state = animation.GetDefaultAnimationState();
        // The loop flag stays off after the routine ends; a looping clip would otherwise keep the
        // wait below from finishing.
        if (state is not null) state.Loop = false;
        animation.Play();
        yield return null;
        while (animation.IsPlaying) yield return null;
    }

    public static IEnumerator PlayDelayed(this Engine.Animation.Animation animation, float delay, bool waitOnFirstFrame)
    {
        if (waitOnFirstFrame)
        {
            var state = RequireDefault(animation);
            animation.Play();
            state.NormalizedTime = 0;
            animation.Sample();
        }
        // Runs in both cases: either the sampled first frame is held through the delay, or
        // whatever was playing is halted.
        animation.Stop();
        yield return Wait.Pooled.Seconds(delay);
        animation.Play();
    }

    public static IEnumerator PlayDelayed(this Engine.Animation.Animation animation, string name, float delay)
    {
        yield return Wait.Pooled.Seconds(delay);
        animation.Play(name);
    }

    private static AnimationState RequireDefault(Engine.Animation.Animation animation) =>
        animation.GetDefaultAnimationState() ?? throw new InvalidOperationException($"{animation} has no animation state");

    private static IEnumerable<AnimationState> States(Engine.Animation.Animation animation)
    {
        // Names already visited are skipped, so a default clip that is also in the clip list keeps
        // index 0 and isn't counted twice. Clips without a state take up no index.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (animation.DefaultClip is { } clip && seen.Add(clip.Name) && animation[clip.Name] is { } first) yield return first;
        foreach (var c in animation.Clips)
            if (c is not null && seen.Add(c.Name) && animation[c.Name] is { } state) yield return state;
    }
}
