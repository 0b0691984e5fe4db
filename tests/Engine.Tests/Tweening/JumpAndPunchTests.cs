/*
 * Tests tweens that leave the straight path: jumps, punches and a bubble that pops in and out.
 * Each test starts a tween on a transform, advances the host in frames of 0.05 s and reads the
 * transform afterwards or from a callback. Time moves only through these steps, so peaks and
 * endings can be tied to exact frame numbers. The jumps and punches must also end exactly on their
 * target or start value.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

using Engine.Scene;
using Engine.Time;
using Engine.Tweening;
using Engine.UI;

public class JumpAndPunchTests : TweenTestBase
{
    /// <summary>
    /// The hops share the 1 s evenly, each with its peak at its middle. Two hops peak at 0.25 s and
    /// 0.75 s, frames 5 and 15. Three peak at 0.167 s, 0.5 s and 0.833 s, and the nearest frames
    /// are 3, 10 and 17.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 10 })]
    [InlineData(2, new[] { 5, 15 })]
    [InlineData(3, new[] { 3, 10, 17 })]
    public void A_jump_peaks_count_times_at_its_power_and_lands_on_the_target(int count, int[] peakFrames)
    {
        var t = MakeObject().Transform;
        var target = new Vector3(4f, 0f, 2f);
        Tweens.Jump(t, target, 1.5f, count, 1f).SetEase(Ease.Linear);
        // The starting height fills index 0, so an index equals a frame number and frame 1 has a
        // neighbour to its left.
        var heights = new List<float> { 0f };
        for (int i = 0; i < 20; i++)
        {
            Step();
            heights.Add(t.LocalPosition.Y);
        }
        // A peak is above the frame before and not below the frame after, so a flat top of two
        // equal frames counts once.
        var peaks = Enumerable.Range(1, 19).Where(i => heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]).ToArray();
        Assert.Equal(peakFrames, peaks);
        // Frames can miss the true top, as with three hops, so heights a little below 1.5 are
        // accepted.
        Assert.All(peaks, i => Assert.InRange(heights[i], 1.3f, 1.5001f));
        Assert.Equal(target, t.LocalPosition);
    }

    [Fact]
    public void A_jump_moves_in_the_parent_space()
    {
        var parent = MakeObject("Shelf").Transform;
        parent.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f);
        var t = MakeObject().Transform;
        // With keepWorld false the local values stay as they are, so the child starts at the
        // parent's origin.
        t.SetParent(parent, keepWorld: false);
        Tweens.Jump(t, new Vector3(1f, 0f, 0f), 1f, 1, 0.2f);
        Step(5);
        Assert.Equal(new Vector3(1f, 0f, 0f), t.LocalPosition);
        // The parent's place and scale apply to the local target: 10 + 2 × 1 = 12.
        Assert.Equal(new Vector3(12f, 0f, 0f), t.Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_punch_swings_around_the_start_and_comes_back_to_it(float elasticity)
    {
        var t = MakeObject().Transform;
        t.LocalScale = new Vector3(2f);
        Tweens.PunchScale(t, new Vector3(0f, 1f, 0f), 1f, 10, elasticity).SetEase(Ease.Linear);
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i < 20; i++)
        {
            Host.Step(0.05f);
            max = MathF.Max(max, t.LocalScale.Y);
            min = MathF.Min(min, t.LocalScale.Y);
            // The punch has no X part, so X must stay untouched on every frame, not just at the
            // end.
            Assert.Equal(2f, t.LocalScale.X);
        }
        // A full swing of 1 above the start of 2 would reach 3; swings fade and frames may miss
        // the crest, hence the lower limit of 2.8.
        Assert.InRange(max, 2.8f, 3f);
        // Swings below the start reach as far as the elasticity allows.
        Assert.InRange(2f - min, 0.7f * elasticity - 1e-4f, 0.95f * elasticity + 1e-4f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void A_punch_of_the_position_returns_home()
    {
        var t = MakeObject().Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        // Guards against a punch that does nothing, which would pass the final check as well.
        bool moved = false;
        Tweens.PunchPosition(t, new Vector3(0.5f, 0f, 0f), 0.4f).OnUpdate(() => moved |= t.LocalPosition.X != 1f);
        Step(10);
        Assert.True(moved);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.LocalPosition);
    }

    [Fact]
    public void A_bubble_pops_in_past_its_size_and_pops_out_after_a_wait()
    {
        // Pop-in: from nothing to a small full scale with an elastic overshoot; pop-out later with a back-swing.
        var canvas = MakeObject("Canvas").Transform;
        canvas.LocalScale = Vector3.Zero;
        var full = new Vector3(0.01f);
        float largest = 0f;
        bool shown = true;
        int hiddenFrame = -1;
        Tweens.Scale(canvas, full, 0.8f).SetEase(Ease.OutElastic).OnUpdate(() => largest = MathF.Max(largest, canvas.LocalScale.X));
        // Both tweens exist from the start, when the scale is zero. The pop-out must take its
        // start value when its delay ends, not now, or it would have nothing to shrink.
        Tweens.Scale(canvas, 0f, 0.3f).SetEase(Ease.InBack).SetDelay(2f)
            .OnStart(() => shown = false).OnComplete(() => hiddenFrame = Time.Frame);
        Step(16);
        // At frame 2 the pop-in is at 0.1 / 0.8 = 0.125 of its time, where the curve gives about
        // 1.36, so the scale peaks near 0.0136.
        Assert.True(largest > 0.0125f, $"the pop-in should overshoot, peaked at {largest}");
        Assert.Equal(full, canvas.LocalScale);
        // This reaches frame 39, or 1.95 s, the last frame before the pop-out starts.
        Step(23);
        Assert.True(shown);
        Step();
        Assert.False(shown);                                 // marked hidden when the pop-out starts, at 2 s
        Assert.True(canvas.LocalScale.X >= 0.01f);           // the back-swing first grows it a little
        Step(6);
        // The delay of 2 s and the 0.3 s of shrinking end at 2.3 s, which is frame 46.
        Assert.Equal(46, hiddenFrame);
        Assert.Equal(Vector3.Zero, canvas.LocalScale);
    }
}
