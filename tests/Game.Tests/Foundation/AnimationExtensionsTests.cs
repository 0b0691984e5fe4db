/*
 * Checks the extension methods that look up animation states and clip events, and the routines
 * that wait for, play or delay an Animation. The constructor builds one player with two
 * half-second clips, "open" as the default and "close". Routine tests start an enumerator on
 * RoutineRunner, advance the host's clock and watch a flag or the player's state.
 */
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class AnimationExtensionsTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly Engine.Animation.Animation _player;
    private readonly AnimationClip _open = new() { Name = "open", Length = 0.5f };
    private readonly AnimationClip _close = new() { Name = "close", Length = 0.5f };

    public AnimationExtensionsTests()
    {
        var obj = new SceneObject("Door");
        // Kept inactive until automatic play is off and the clips are in, so that activation
        // cannot start the default clip.
        obj.SetActive(false);
        _player = obj.AddComponent<Engine.Animation.Animation>();
        _player.PlayAutomatically = false;
        _player.DefaultClip = _open;
        _player.Clips.Add(_open);
        _player.Clips.Add(_close);
        obj.SetActive(true);
        _open.Events.Add(new AnimationEvent { Function = "Hit", Int = 1, Time = 0.1f });
        _open.Events.Add(new AnimationEvent { Function = "Hit", Int = 2, Time = 0.3f });
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(0, "open")]
    [InlineData(1, "close")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void States_are_found_by_position(int index, string? name)
    {
        // Positions follow the order in which clips were added; an index past the end or below
        // zero gives null.
        Assert.Equal(name, _player.GetState(index)?.Name);
        Assert.Equal("open", _player.GetDefaultAnimationState()!.Name);
    }

    [Fact]
    public void Events_are_found_by_name_value_and_time()
    {
        Assert.Equal(0.3f, _open.GetEventTime("Hit", 2));
        // -1 means no event has both that name and that value; value 3 was never added.
        Assert.Equal(-1f, _open.GetEventTime("Hit", 3));
        Assert.Equal(0.1f, _open.GetFirstEvent("Hit")!.Time);
        // The start of the window is inclusive: 0.3 finds the event at 0.3, while 0.31 misses it.
        Assert.Equal(0.3f, _open.GetEventBetween("Hit", 0.3f, 1f)!.Time);
        Assert.Null(_open.GetEventBetween("Hit", 0.31f, 1f));
        Assert.Null(_close.GetFirstEvent("Hit"));
    }

    [Fact]
    public void Reset_shows_the_first_frame_with_nothing_playing()
    {
        _player.Play("close");
        _player.Reset();
        Assert.False(_player.IsPlaying);
        Assert.Equal(0f, _player.GetDefaultAnimationState()!.NormalizedTime);
    }

    [Fact]
    public void WhilePlaying_waits_a_frame_even_when_nothing_plays()
    {
        var done = false;
        RoutineRunner.Instance.Begin(Then(_player.WhilePlaying(), () => done = true));
        // Nothing is playing, yet the routine must still yield once, so the flag stays false until
        // the next step.
        Assert.False(done);
        _f.Step();
        Assert.True(done);
    }

    [Fact]
    public void PlayAndWait_ends_when_the_default_clip_has_played_once()
    {
        // Looping is turned on to show that the wait still ends after one pass: unfinished at 0.4
        // s, finished and stopped by 0.6 s.
        _player.GetDefaultAnimationState()!.Loop = true;
        var done = false;
        RoutineRunner.Instance.Begin(Then(_player.PlayAndWait(2f), () => done = true));
        _f.Host.Run(0.4f);
        Assert.False(done);
        _f.Host.Run(0.2f);
        Assert.True(done);
        Assert.False(_player.IsPlaying);
    }

    [Fact]
    public void PlayDelayed_stops_at_once_and_starts_after_the_delay()
    {
        _player.Play("close");
        RoutineRunner.Instance.Begin(_player.PlayDelayed(0.3f, false));
        // No frame has run yet, so the stop happens as the routine begins, before its delay.
        Assert.False(_player.IsPlaying);
        _f.Host.Run(0.35f);
        Assert.True(_player.IsPlayingClip("open"));

        RoutineRunner.Instance.Begin(_player.PlayDelayed("close", 0.2f));
        _f.Host.Run(0.25f);
        Assert.True(_player.IsPlayingClip("close"));
    }

    [Fact]
    public void The_routines_cannot_start_over() =>
        Assert.Throws<NotSupportedException>(() => _player.WhilePlaying().Reset());

    /// <summary>
    /// Yields the inner routine so that the callback runs only once it has finished.
    /// </summary>
    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}
