/*
 * Checks that a press and release too quick for frame-by-frame polling still reach the game as
 * separate phases. The tests feed the host two inputs: the pointers down at the end of a frame,
 * and the single press and release events within it. A logging component records the phases seen
 * in each update, and a second test follows the same path up to a button click.
 */
using System.Numerics;
using Engine.Tests.UI;

namespace Engine.Tests.Input;

using Engine.Diagnostics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

/// <summary>Presses and releases that fall between two frames, as the backend reports them one by one.</summary>
public class QuickPressTests
{
    /// <summary>
    /// Records what a component would see: one entry per pointer per frame, so frames without a
    /// pointer leave no trace.
    /// </summary>
    private sealed class PhaseLog : Component
    {
        public readonly List<PointerPhase> Phases = new();

        protected internal override void Update()
        {
            for (var i = 0; i < Engine.Input.Input.PointerCount; i++) Phases.Add(Engine.Input.Input.GetPointer(i).Phase);
        }
    }

    private static readonly Vector2 At = new(540, 960);

    // Each frame: whether the pointer is down at its end, and the presses (true) and releases (false) within it.
    public static TheoryData<string, bool[], bool[][], PointerPhase[]> Cases => new()
    {
        { "a tap between two frames", [false, false], [[true, false], []], [PointerPhase.Began, PointerPhase.Ended] },
        { "a release and a new press between two frames", [true, true, true, false], [[true], [false, true], [], [false]],
            [PointerPhase.Began, PointerPhase.Ended, PointerPhase.Began, PointerPhase.Ended] },
        { "a press held as usual", [true, true, false], [[true], [], [false]], [PointerPhase.Began, PointerPhase.Stationary, PointerPhase.Ended] },
        { "events a frame late change nothing", [true, true, false, false], [[], [true], [], [false]],
            [PointerPhase.Began, PointerPhase.Stationary, PointerPhase.Ended] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Both_halves_of_a_quick_press_reach_the_frame_in_order(string what, bool[] downAtEnd, bool[][] events, PointerPhase[] expected)
    {
        using var host = UiFixture.Host();
        var log = new SceneObject("Log").AddComponent<PhaseLog>();
        for (var f = 0; f < downAtEnd.Length; f++)
        {
            host.Input.Pointers.Clear();
            if (downAtEnd[f]) host.Input.Pointers.Add((0, At));
            foreach (var down in events[f]) host.Input.PointerEvents.Add((0, At, down));
            host.Step();
        }
        // One more frame with nothing down, so that a phase still waiting would show up and break
        // the comparison.
        host.Input.Pointers.Clear();
        host.Step();

        Assert.True(expected.SequenceEqual(log.Phases), $"{what}: {string.Join(", ", log.Phases)}");
    }

    [Fact]
    public void A_tap_between_two_frames_clicks_a_button()
    {
        using var host = UiFixture.Host();
        var canvas = UiFixture.ScreenCanvas();
        var rect = UiFixture.Centered("Button", canvas.Transform, Vector2.Zero, new(300, 300));
        rect.With<Image>();
        var clicks = 0;
        rect.With<Button>().OnClick.AddListener(() => clicks++);

        for (var i = 0; i < 3; i++)
        {
            // The pointer list stays empty throughout, so the tap exists only as events.
            host.Input.PointerEvents.Add((0, At, true));
            host.Input.PointerEvents.Add((0, At, false));
            host.Step();
            // The first step delivers the press and this one the release that completes the click,
            // before the next tap starts.
            host.Step();
        }

        Assert.Equal(3, clicks);
    }
}
