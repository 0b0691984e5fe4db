/*
 * Steps an EngineHost through whole frames and compares the callbacks that ran with the expected
 * ones. Recorder components append to one static journal, which the constructor empties because
 * xUnit builds a new instance of the class for each case. The table-driven test hands its host to
 * a script and then joins the journal into a single string, so order, repeats and missing calls
 * all count. The remaining tests cover liveness after destruction, exceptions in callbacks, and
 * the focus and quit hooks.
 */
namespace Engine.Tests.Core;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

public class LifecycleTests : IDisposable
{
    private readonly EngineHost _host = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// On an active object Awake and OnEnable have already run when this returns, so OnAwake set on
    /// the result comes too late; OnUpdate can still be set before the next Step.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        return o.AddComponent<Recorder>();
    }

    /// <summary>
    /// Each row holds a label, a script and the journal it must leave, joined by single spaces. The
    /// label serves only the failure message.
    /// </summary>
    public static TheoryData<string, Action<EngineHost>, string> Cases => new()
    {
        {
            "created active: awake and enable at once, start before the first update",
            h => { Make("A"); h.Step(); },
            "A:Awake A:OnEnable A:Start A:Update A:LateUpdate"
        },
        {
            "created under an inactive parent: nothing until activation, then awake once",
            h =>
            {
                var parent = new SceneObject("P");
                parent.SetActive(false);
                Make("A", parent.Transform);
                h.Step();
                // The marker separates the frame spent inactive from the activation. As the
                // expected text begins with it, any callback during that first Step would fail the
                // case.
                Recorder.Journal.Add("--");
                parent.SetActive(true);
                h.Step();
                // Awake and Start have already run by now, so switching off and on again adds only
                // OnDisable and OnEnable, both without another Step.
                parent.SetActive(false);
                parent.SetActive(true);
            },
            "-- A:Awake A:OnEnable A:Start A:Update A:LateUpdate A:OnDisable A:OnEnable"
        },
        {
            "added during another's update: awake now, start and update next frame",
            h =>
            {
                var a = Make("A");
                h.Step();
                Recorder.Journal.Clear();
                // The hook runs on frames 2 and 3, and the frame test keeps it from making a
                // second B. In frame 3 B:Start precedes A:Update, because pending starts run
                // before the updates.
                a.OnUpdate = r => { if (Time.Frame == 2) Make("B"); };
                h.Step();
                h.Step();
            },
            "A:Update B:Awake B:OnEnable A:LateUpdate B:Start A:Update B:Update A:LateUpdate B:LateUpdate"
        },
        {
            "destroyed by an earlier update: no more callbacks but disable and destroy at the end of the frame",
            h =>
            {
                var a = Make("A");
                var b = Make("B");
                h.Step();
                Recorder.Journal.Clear();
                // A was made first and updates first, so B loses its Update in this same frame.
                // The hook fires again on the second Step, and destroying B twice must not add a
                // second OnDestroy.
                a.OnUpdate = _ => SceneObject.Destroy(b.SceneObject);
                h.Step();
                h.Step();
            },
            "A:Update A:LateUpdate B:OnDisable B:OnDestroy A:Update A:LateUpdate"
        },
        {
            "deactivated in its own update: disable at once, enable again without a second awake or start",
            h =>
            {
                var a = Make("A");
                h.Step();
                Recorder.Journal.Clear();
                // Disabling takes effect inside the update, which is why the expected text has no
                // LateUpdate for that frame.
                a.OnUpdate = r => r.SceneObject.SetActive(false);
                h.Step();
                // Without clearing the hook, the next Update would switch the object off again and
                // its LateUpdate would be missing.
                a.OnUpdate = null;
                a.SceneObject.SetActive(true);
                h.Step();
            },
            "A:Update A:OnDisable A:OnEnable A:Update A:LateUpdate"
        },
        {
            "destroyed in awake: enable, start and update never come",
            h =>
            {
                var o = new SceneObject("P");
                // The object must be inactive before the component is added, or Awake would run
                // before the OnAwake hook is in place. No OnDisable is expected either, since
                // OnEnable never ran.
                o.SetActive(false);
                var a = o.AddComponent<Recorder>();
                a.OnAwake = r => SceneObject.Destroy(r.SceneObject);
                o.SetActive(true);
                h.Step();
            },
            "P:Awake P:OnDestroy"
        },
        {
            "disabled before its first frame: start waits until it is enabled",
            h =>
            {
                var a = Make("A");
                // Make has already caused Awake and OnEnable, so this adds OnDisable. The Step
                // that follows writes nothing, and Start comes only in the second one.
                a.Enabled = false;
                h.Step();
                a.Enabled = true;
                h.Step();
            },
            "A:Awake A:OnEnable A:OnDisable A:OnEnable A:Start A:Update A:LateUpdate"
        },
        {
            "instantiated from an inactive template: awake at the copy's first activation",
            h =>
            {
                var template = new SceneObject("T");
                template.SetActive(false);
                template.AddComponent<Recorder>();
                var copy = SceneObject.Instantiate(template);
                // Recorder reads the name at the moment of each call, so renaming before
                // activation gives entries under C. An entry under T would show that the template
                // itself had been woken.
                copy.Name = "C";
                h.Step();
                Recorder.Journal.Add("--");
                copy.SetActive(true);
            },
            "-- C:Awake C:OnEnable"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_follow_the_frame_order(string scenario, Action<EngineHost> run, string expected)
    {
        run(_host);
        Assert.True(expected == string.Join(" ", Recorder.Journal), $"{scenario}\n expected: {expected}\n actual:   {string.Join(" ", Recorder.Journal)}");
    }

    [Fact]
    public void Destroyed_objects_are_absent_at_once_also_through_interfaces()
    {
        var parent = new SceneObject("Parent");
        var child = Make("Child", parent.Transform);
        // Typed as object, so the liveness check below cannot lean on the static type Recorder.
        object viaInterface = child;
        // Only the parent is destroyed, and the child must count as gone with it at once. Its
        // OnDestroy still waits for the end of the next frame.
        SceneObject.Destroy(parent);

        Assert.False(viaInterface.IsAlive());
        Assert.False(child.SceneObject.IsAlive());
        Assert.Null(SceneObject.FindFirst<Recorder>());
        Assert.DoesNotContain(Recorder.Journal, j => j.EndsWith("OnDestroy"));
        _host.Step();
        Assert.Contains("Child:OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var a = Make("A");
        var b = Make("B");
        // A updates before B, so B:Update in the journal shows that the throw did not cut the
        // frame short.
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("B:Update", Recorder.Journal);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void Application_hooks_reach_live_components()
    {
        var hooks = new SceneObject("H").AddComponent<HookRecorder>();
        // The focus change is only delivered by the next Step, whereas Quit below calls its hook
        // directly.
        _host.Input.FocusChanged = false;
        _host.Step();
        _host.Runtime.Quit();
        Assert.Equal(new[] { "focus:False", "quit" }, hooks.Calls);
    }

    // A stop signal asks from its own thread; the quit itself runs at the end of the next frame, as a close request does.
    [Fact]
    public void A_quit_asked_from_another_thread_sends_the_quit_hooks_once_at_the_end_of_the_next_frame()
    {
        using var log = Log.Capture();
        var hooks = new SceneObject("H").AddComponent<HookRecorder>();
        _host.Step();
        _host.Store.SetString("unsaved", "1");
        // Taken after SetString, which was not followed by Save. The rise by one at the end
        // therefore shows that quitting writes the unsaved change to disk.
        var durable = _host.Store.DurableCount;

        var asked = new Thread(() => _host.Runtime.RequestQuit("SIGTERM"));
        asked.Start();
        // Joining first makes sure the request has been made, so the empty list proves that asking
        // alone runs no hook.
        asked.Join();
        Assert.Empty(hooks.Calls);
        _host.Step();
        // One more frame than needed, to show that the hooks are not sent a second time.
        _host.Step();

        Assert.Equal(new[] { "quit" }, hooks.Calls);
        Assert.True(_host.Runtime.QuitSent);
        Assert.Equal(durable + 1, _host.Store.DurableCount);
        Assert.True(log.Contains("SIGTERM", LogLevel.Info));
    }

    private sealed class HookRecorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnApplicationFocus(bool focused) => Calls.Add($"focus:{focused}");
        protected internal override void OnApplicationQuit() => Calls.Add("quit");
    }
}
