/*
 * Covers scene loading and unloading, objects that outlive a scene, and the listener lists of
 * GameEvent. Scenes come from a source that builds them in code, and their roots carry a Recorder,
 * so the static journal shows which callbacks a load or unload causes. The event tests raise
 * events while listeners are being changed, and measure allocated bytes to show that storage is
 * reused.
 */
namespace Engine.Tests.Core;

using Engine.Core;
using Engine.Events;
using Engine.Hosting;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

public class SceneTests : IDisposable
{
    private readonly EngineHost _host = new();

    public SceneTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class CodeScenes : ISceneSource
    {
        /// <summary>
        /// A scene's position in this list becomes its BuildIndex, so Main is expected to have 1.
        /// </summary>
        public IReadOnlyList<string> BuildList { get; } = new[] { "Boot", "Main" };
        public bool Contains(string name) => BuildList.Contains(name);

        public void Build(Scene scene) => SceneBuilder.AddRoot(scene, scene.Name + "Root").AddComponent<Recorder>();
    }

    [Fact]
    public void Loads_finish_at_the_end_of_a_later_frame_and_unloads_destroy_with_callbacks()
    {
        _host.Runtime.Scenes.Source = new CodeScenes();
        Scene? loaded = null;
        var finishedFrame = -1;
        _host.Step();
        Tasks.Run(async () =>
        {
            loaded = await Scenes.LoadAsync("Main");
            finishedFrame = Time.Frame;
        });
        // The load was asked for between frames 1 and 2 and must not complete on the spot; it
        // finishes in the next Step, hence frame 2.
        Assert.Null(loaded);
        _host.Step();
        Assert.NotNull(loaded);
        Assert.Equal(2, finishedFrame);
        Assert.Equal(1, loaded!.BuildIndex);
        // Start is missing because the root was built at the end of the frame, after the starts
        // had run.
        Assert.Equal(new[] { "MainRoot:Awake", "MainRoot:OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        var op = Scenes.UnloadAsync(loaded);
        _host.Step();
        _host.Step();
        Assert.True(op.IsDone);
        // Only the last two entries are compared, since the root can still run Start and updates
        // before the unload reaches it.
        Assert.Equal(new[] { "MainRoot:OnDisable", "MainRoot:OnDestroy" }, Recorder.Journal.TakeLast(2));
        Assert.Null(Scenes.GetByName("Main"));
    }

    [Fact]
    public void Persistent_objects_survive_a_single_scene_load()
    {
        _host.Runtime.Scenes.Source = new CodeScenes();
        var keep = new SceneObject("Keep");
        SceneObject.DontDestroy(keep);
        var drop = new SceneObject("Drop");
        Scenes.LoadAsync("Boot", additive: false);
        _host.Run(0.1f);
        Assert.True(keep.IsAlive());
        Assert.False(drop.IsAlive());
        Assert.Equal("Boot", Scenes.Active.Name);
        Assert.NotNull(SceneObject.Find("Keep"));
    }

    [Fact]
    public void Events_call_a_snapshot_of_their_listeners()
    {
        var ev = new GameEvent<int>();
        var calls = new List<string>();
        // Declared before First so that the local function can capture it; it is assigned before
        // the event is raised.
        Action<int>? second = null;
        void First(int v)
        {
            calls.Add("first " + v);
            // Both changes happen in the middle of the raise. The removed listener is still called
            // and the added one is not, which gives exactly two entries.
            ev.RemoveListener(second!);
            ev.AddListener(x => calls.Add("late " + x));
        }
        second = v => calls.Add("second " + v);
        ev.AddListener(First);
        ev.AddListener(second);
        ev.Invoke(1);
        Assert.Equal(new[] { "first 1", "second 1" }, calls);
    }

    private sealed class Counter : Component
    {
        public readonly List<int> Seen = new();
        public void Count(int value) => Seen.Add(value);
    }

    [Fact]
    public void A_content_wired_event_passes_its_int_and_boxes_a_small_one_only_once()
    {
        var obj = new SceneObject("Counter");
        var counter = obj.AddComponent<Counter>();
        // Room for all 19 entries up front, so that a growing list does not show up in the byte
        // count.
        counter.Seen.Capacity = 64;
        var ev = new GameEvent<int>();
        // Wired by component and method name instead of by delegate, so the event has to find
        // Count on the target object itself.
        ev.PersistentListeners.Add(new PersistentListener { Target = obj, ComponentType = nameof(Counter), Method = nameof(Counter.Count) });
        ev.Invoke(7);
        ev.Invoke(100000);
        ev.Invoke(-3);
        // Warm-up: the values 0 to 7 are boxed here if they were not before, so the same values
        // must cost no bytes in the measured loop.
        for (var i = 0; i < 8; i++) ev.Invoke(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 8; i++) ev.Invoke(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { 7, 100000, -3, 0, 1, 2 }, counter.Seen.GetRange(0, 6));
        Assert.Equal(19, counter.Seen.Count);
    }
    [Fact]
    public void An_event_takes_over_the_room_of_one_left_without_listeners_and_grows_nothing_to_listen_and_raise()
    {
        var calls = 0;
        // The delegates are created before measuring because creating them allocates. Steps of 1
        // and 10 let the total tell which listener ran.
        Action<int, bool> first = (_, _) => calls++, second = (_, _) => calls += 10;
        var gone = new GameEvent<int, bool>();
        gone.AddListener(first);
        gone.AddListener(second);
        gone.Invoke(1, true);
        gone.RemoveListener(second);
        gone.RemoveAllListeners();

        var next = new GameEvent<int, bool>();
        // The earlier event held two listeners and has been raised, so its storage is large enough
        // for what follows; it must be empty when it is taken over.
        next.TakeRoomFrom(gone);
        calls = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        next.AddListener(second);
        next.AddListener(first);
        next.Invoke(2, false);
        next.RemoveListener(first);
        next.Invoke(3, false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first raise calls both listeners for 11, and the second calls only the one worth 10.
        Assert.Equal(21, calls);

        // The one it came from holds and calls nothing, and can still be listened to on its own.
        Assert.Equal(0, gone.ListenerCount);
        gone.Invoke(4, true);
        Assert.Equal(21, calls);
        gone.AddListener(first);
        Assert.Equal((1, 1), (gone.ListenerCount, next.ListenerCount));
    }

    [Fact]
    public void An_event_takes_no_room_from_one_that_still_has_listeners_or_is_raising()
    {
        var kept = 0;
        var busy = new GameEvent();
        busy.AddListener(() => kept++);
        var next = new GameEvent();
        // The other event still has a listener, so the request changes nothing and that listener
        // is still called.
        next.TakeRoomFrom(busy);
        busy.Invoke();
        Assert.Equal((1, 1, 0), (kept, busy.ListenerCount, next.ListenerCount));

        // Emptied from inside its own raise, it keeps its room until the raise is over.
        var raising = new GameEvent();
        var late = new GameEvent();
        var heard = new List<string>();
        raising.AddListener(() =>
        {
            heard.Add("first");
            raising.RemoveAllListeners();
            // The list is already empty here but its raise is still running. Taking its storage
            // now would lose the call to the second listener or mix in the late one.
            late.TakeRoomFrom(raising);
            late.AddListener(() => heard.Add("late"));
        });
        raising.AddListener(() => heard.Add("second"));
        raising.Invoke();
        late.Invoke();
        // Its listeners were removed during the first raise, so this one adds nothing to the list.
        raising.Invoke();
        Assert.Equal(new[] { "first", "second", "late" }, heard);
    }
}
