/*
 * Counts how often saving reaches storage, using SaveCount for writes and DurableCount for those
 * forced to disk. Saver asks for saves from Update or from the focus callback, the host is
 * stepped, and the counters are read. Each test makes its own host, so the counters start at zero.
 */
namespace Engine.Tests.Core;

using Engine.Hosting;
using Engine.Input;
using Engine.Persistence;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

/// <summary>When the store reaches storage: once a frame at most, never for nothing, forced to disk at the natural points.</summary>
public class StoreFlushTests
{
    private sealed class Saver : Component
    {
        public int Writes;
        public bool SaveOnFocus;

        protected internal override void Update()
        {
            for (var i = 0; i < Writes; i++)
            {
                // Two keys take turns, and the value follows the clock, so the second frame has a
                // real change; with equal values it would write nothing.
                KeyValueStore.Current.SetInt("record " + (i % 2), (int)(Time.Now * 1000) + i);
                KeyValueStore.Current.Save();
            }
        }

        protected internal override void OnApplicationFocus(bool focused)
        {
            if (!SaveOnFocus) return;
            KeyValueStore.Current.SetString("focus", focused.ToString());
            KeyValueStore.Current.Save();
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(0, 0)]
    public void Saves_asked_for_in_a_frame_make_one_write_at_its_end(int savesPerFrame, int writesPerFrame)
    {
        using var host = new EngineHost();
        var saver = new SceneObject("Saver").AddComponent<Saver>();
        saver.Writes = savesPerFrame;

        host.Step();
        host.Step();

        // With five saves a frame, ten requests over two frames still end as two writes, none of
        // them forced.
        Assert.Equal(2 * writesPerFrame, host.Store.SaveCount);
        Assert.Equal(0, host.Store.DurableCount);
    }

    [Fact]
    public void A_frame_that_asks_for_a_save_without_a_change_writes_nothing()
    {
        using var host = new EngineHost();
        host.Store.SetString("a", "1");
        host.Store.Save();
        // The baseline comes after the first save, so only a write caused by the repeated value
        // would raise it.
        var before = host.Store.SaveCount;

        host.Store.SetString("a", "1");
        host.Store.Save();
        // Writes stays 0 here, so the component itself asks for no save.
        new SceneObject("Saver").AddComponent<Saver>();
        host.Step();

        Assert.Equal(before, host.Store.SaveCount);
    }

    [Fact]
    public void Focus_loss_and_quit_force_the_store_to_disk_and_focus_gain_does_not()
    {
        using var host = new EngineHost();
        new SceneObject("Saver").AddComponent<Saver>().SaveOnFocus = true;

        host.Input.FocusChanged = true;
        host.Step();
        Assert.Equal((1, 0), (host.Store.SaveCount, host.Store.DurableCount));

        // Saver stores a different text than on the gain, so there is one more write, and the loss
        // forces it to disk.
        host.Input.FocusChanged = false;
        host.Step();
        Assert.Equal((2, 1), (host.Store.SaveCount, host.Store.DurableCount));

        host.Step();
        host.Runtime.Quit();
        // Nothing changed since the focus loss and it already reached the disk: quit has nothing to do.
        Assert.Equal((2, 1), (host.Store.SaveCount, host.Store.DurableCount));

        using var second = new EngineHost();
        second.Store.SetString("x", "1");
        second.Store.Save();
        // The saved change has not been forced to disk in this host, so quitting must do that: one
        // write in all, and one durable.
        second.Runtime.Quit();
        Assert.Equal((1, 1), (second.Store.SaveCount, second.Store.DurableCount));
    }
}
