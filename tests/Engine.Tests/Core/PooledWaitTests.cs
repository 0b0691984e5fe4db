/*
 * Checks that waits taken from Wait.Pooled behave as plain ones do while their handles are reused.
 * Ticker notes the frame of each resume, in an awaited loop or in a yielded one, so pooled and
 * plain runs can be compared number by number. The other tests look at handle identity and at what
 * remains after a wait is cancelled or its owner destroyed.
 */
using System.Collections;

namespace Engine.Tests.Core;

using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Engine.Time;

public class PooledWaitTests : IDisposable
{
    private readonly EngineHost _host = new() { FrameTime = 0.05f };

    public void Dispose() => _host.Dispose();

    private sealed class Ticker : Component
    {
        public readonly List<int> Frames = new();

        /// <summary>
        /// A new wait is asked for only after the previous one has ended, which lets the pooled
        /// variant reuse a single handle from pass to pass.
        /// </summary>
        public async Task AwaitLoop(float seconds, int times, bool pooled)
        {
            for (var i = 0; i < times; i++)
            {
                if (pooled) await Wait.Pooled.Seconds(seconds);
                else await Wait.Seconds(seconds);
                Frames.Add(Time.Frame);
            }
        }

        public IEnumerator YieldLoop(float seconds, int times, bool pooled)
        {
            for (var i = 0; i < times; i++)
            {
                yield return pooled ? Wait.Pooled.Seconds(seconds) : Wait.Seconds(seconds);
                Frames.Add(Time.Frame);
            }
        }
    }

    // Loops with different pauses run side by side, so a wait handed out again while still pending would show.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pooled_waits_resume_on_the_same_frames_as_plain_ones_when_awaited_or_yielded(bool routine)
    {
        var loops = new (float seconds, int times, bool pooled)[] { (0.1f, 12, false), (0.35f, 4, false), (0.1f, 12, true), (0.35f, 4, true) };
        var tickers = new List<Ticker>();
        _host.Step();
        foreach (var (seconds, times, pooled) in loops)
        {
            var ticker = new SceneObject("Ticker").AddComponent<Ticker>();
            tickers.Add(ticker);
            if (routine) ticker.StartRoutine(ticker.YieldLoop(seconds, times, pooled));
            else Tasks.Run(() => ticker.AwaitLoop(seconds, times, pooled));
        }
        // Two seconds are 40 frames. Even if every pause took one frame extra, 12 pauses of 3
        // frames need 36 and 4 pauses of 8 need 32, so all loops finish.
        _host.Run(2f);
        Assert.Equal(12, tickers[0].Frames.Count);
        Assert.Equal(4, tickers[1].Frames.Count);
        Assert.Equal(tickers[0].Frames, tickers[2].Frames);
        Assert.Equal(tickers[1].Frames, tickers[3].Frames);
    }

    [Fact]
    public void A_spent_pooled_wait_is_handed_out_again_and_a_pending_one_never_is()
    {
        WaitHandle? first = null, second = null, third = null;
        // Held but not awaited until later, and due long after the half second run, so no other
        // request may receive this handle.
        var pending = Wait.Pooled.Seconds(5f);
        Tasks.Run(async () =>
        {
            first = Wait.Pooled.Seconds(0.1f);
            await first;
            // Asked for straight after the await returns: the first handle must already be back in
            // the pool for both to be the same object.
            second = Wait.Pooled.Seconds(0.1f);
            await second;
        });
        Tasks.Run(async () => await pending);
        _host.Run(0.5f);
        third = Wait.Pooled.NextFrame();
        Assert.Same(first, second);
        Assert.NotSame(pending, first);
        Assert.NotSame(pending, third);
        Assert.True(third.IsPooled);
        Assert.False(Wait.Seconds(1f).IsPooled);
    }

    [Fact]
    public void A_cancelled_or_orphaned_pooled_wait_ends_its_task_quietly_and_the_pool_keeps_working()
    {
        using var log = Log.Capture();
        using var cts = new CancellationTokenSource();
        var cancelled = Tasks.Run(async () => await Wait.Pooled.Seconds(10f, cts.Token));
        var owner = new SceneObject("Gone").AddComponent<Ticker>();
        var orphaned = Task.CompletedTask;
        owner.StartRoutine(Begin());
        IEnumerator Begin()
        {
            // Starting the loop from inside a routine of the owner ties the task to that
            // component. The routine's first step runs at once, so the variable is set before
            // StartRoutine returns.
            orphaned = owner.AwaitLoop(10f, 1, pooled: true);
            yield break;
        }
        _host.Step();
        cts.Cancel();
        SceneObject.Destroy(owner.SceneObject);
        _host.Step();
        Assert.True(cancelled.IsCanceled);
        Assert.True(orphaned.IsCanceled);

        // Takes pooled waits after two were ended early, and three resumes show that those left
        // nothing stuck.
        var survivor = new SceneObject("Stays").AddComponent<Ticker>();
        Tasks.Run(() => survivor.AwaitLoop(0.1f, 3, pooled: true));
        _host.Run(1f);
        Assert.Equal(3, survivor.Frames.Count);
        Assert.Empty(log.Entries);
    }
}
