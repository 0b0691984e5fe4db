/*
 * Follows start-up from the single bootstrappers to the full hand-over from a boot scene to Main.
 * The bootstrapper tests set a ready delay on the host's analytics client, start the wait and
 * advance frames until its task completes. The boot tests run with content, once with a scene
 * assembled in code and once with the authored one, and check what remains after the boot scene
 * has gone. Elapsed times are compared with ranges, as waits end on frame boundaries.
 */
using Engine;
using Vantrel.Common;
using Vantrel.Common.Bootstrappers;
using Vantrel.Idle;

namespace Game.Tests.Flow;

public class BootTests
{
    private static AnalyticsBootstrapper Bootstrapper(bool autoInit = false)
    {
        var obj = new SceneObject("Bootstrapper");
        // Kept inactive until AutoInit is set, since the component acts on that flag by itself
        // once it's active.
        obj.SetActive(false);
        var bootstrapper = obj.AddComponent<AnalyticsBootstrapper>();
        bootstrapper.AutoInit = autoInit;
        obj.SetActive(true);
        return bootstrapper;
    }

    /// <summary>
    /// Advances the host until the task is done and returns the engine time that took; maxSeconds
    /// bounds the wait.
    /// </summary>
    private static float Finish(FlowHost host, Task wait, float maxSeconds)
    {
        var start = Time.RealSinceStartup;
        host.RunUntil(() => wait.IsCompleted, maxSeconds, "the analytics wait");
        return (float)(Time.RealSinceStartup - start);
    }

    [Fact]
    public void The_wait_ends_soon_after_the_client_becomes_ready()
    {
        using var host = new FlowHost();
        host.Analytics.ReadyDelay = 0.3;
        var bootstrapper = Bootstrapper();
        var raised = 0;
        bootstrapper.OnInitialized.AddListener(() => raised++);

        var elapsed = Finish(host, bootstrapper.InitWithAsync(), 3f);
        // Runs on after the wait so that a second raise of the event would be counted.
        host.Run(0.5f);

        // The client is ready at 0.3 s. The upper bound allows another 0.05 s plus two frames for
        // the wait to notice.
        Assert.InRange(elapsed, 0.3f, 0.35f + 2 * EngineHost.DefaultFrame);
        Assert.True(bootstrapper.isInitialized);
        Assert.Equal((1, 1), (raised, host.Analytics.InitializeCount));
    }

    [Fact]
    public void A_client_that_is_not_ready_is_skipped_after_two_seconds_and_followed_afterwards()
    {
        using var host = new FlowHost();
        host.Analytics.ReadyDelay = 2.5;
        var bootstrapper = Bootstrapper();

        var elapsed = Finish(host, bootstrapper.InitWithAsync(), 5f);
        // Read at about 2 s, before the client's 2.5 s. The extra second then passes that point,
        // and the bootstrapper must pick up the late readiness.
        var readyAtSkip = bootstrapper.isInitialized;
        host.Run(1f);

        Assert.InRange(elapsed, 2f, 2.05f + 2 * EngineHost.DefaultFrame);
        Assert.False(readyAtSkip);
        Assert.True(bootstrapper.isInitialized);
    }

    [Fact]
    public void With_auto_init_the_call_is_ignored_and_the_component_waits_by_itself()
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        host.Analytics.ReadyDelay = 0.2;
        var bootstrapper = Bootstrapper(autoInit: true);
        var raised = 0;
        bootstrapper.OnInitialized.AddListener(() => raised++);

        var wait = bootstrapper.InitWithAsync();
        // The ignored call returns a finished task, so a caller awaiting it isn't held up by the
        // component's own wait.
        Assert.True(wait.IsCompleted);
        Assert.True(log.Contains("AutoInit is turned on. This call is ignored.", LogLevel.Warning));

        host.Run(0.5f);
        Assert.Equal((1, 1), (raised, host.Analytics.InitializeCount));
    }

    [Fact]
    public void A_second_init_neither_asks_the_client_again_nor_raises_again()
    {
        using var host = new FlowHost();
        var bootstrapper = Bootstrapper();
        var raised = 0;
        bootstrapper.OnInitialized.AddListener(() => raised++);

        bootstrapper.Init();
        host.Run(0.2f);
        bootstrapper.Init();
        // The second Init gets its own frames, so a delayed repeat would show in the counts.
        host.Run(0.2f);

        Assert.Equal((1, 1), (raised, host.Analytics.InitializeCount));
    }

    /// <summary>
    /// On success there is one activation, one event and no warning; on failure neither activation
    /// nor event, but a warning.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1, false)]
    [InlineData(true, 0, 0, true)]
    public void The_social_client_is_started_and_told_the_app_is_active(bool fails, int activations, int raised, bool logged)
    {
        using var host = new FlowHost();
        using var log = Log.Capture();
        host.Social.FailInit = fails;
        var obj = new SceneObject("Social");
        obj.SetActive(false);
        var social = obj.AddComponent<SocialBootstrapper>();
        var count = 0;
        social.OnInitialized.AddListener(() => count++);

        // Activating the object starts the client, so the listener has to be attached before this.
        obj.SetActive(true);

        Assert.Equal((activations, raised), (host.Social.ActivationCount, count));
        Assert.Equal(logged, log.Contains("social network client failed", LogLevel.Warning));
    }

    [Fact]
    public void The_boot_creates_one_global_controller_waits_for_analytics_and_hands_over_to_the_main_scene()
    {
        using var host = new FlowHost(content: true);
        using var log = Log.Capture();
        host.Analytics.ReadyDelay = 0.5;
        var boot = host.Host.Runtime.Scenes.CreateScene("Code Boot");
        Scenes.Active = boot;
        var bootstrapper = Bootstrapper();
        var init = new SceneObject("Init");
        init.SetActive(false);
        init.AddComponent<ControllerInit>().Bootstrapper = bootstrapper;
        // The bootstrapper reference is set while the object is inactive, so the boot sequence
        // finds it when it starts.
        init.SetActive(true);

        var start = Time.RealSinceStartup;
        // Waits for both halves of the hand-over: Main is active and the boot scene has been
        // unloaded.
        host.RunUntil(() => Scenes.Active.Name == "Main" && !boot.IsLoaded, 3f, "the main scene");

        // The lower bound is the client's delay of 0.5 s, which shows that the scene change waited
        // for analytics.
        Assert.InRange(Time.RealSinceStartup - start, 0.5, 0.7);
        Assert.Single(SceneObject.FindAll<Controller>());
        Assert.True(Controller.Analytics.IsInitialized);
        Assert.True(bootstrapper.isInitialized);
        // The messages must come in this order. Those mentioning the analytics client are left
        // out, as they aren't steps of the boot.
        Assert.Equal(new[] { "Starting ControllerInit", "initializing controller", "initializing bootstrapper", "load scene" },
            log.Messages().Where(m => !m.Contains("Analytics client")));
    }

    [Fact]
    public void The_authored_boot_scene_reaches_the_main_scene_with_one_controller_from_the_template()
    {
        using var host = new FlowHost(content: true);
        using var log = Log.Capture();

        Scenes.LoadAsync("Boot", additive: false);
        host.RunUntil(() => Scenes.Active.Name == "Main" && Scenes.GetByName("Boot") is null, 5f, "the main scene");

        // Inactive objects are searched too, so a disabled second controller would also fail the
        // test.
        var controller = Assert.Single(SceneObject.FindAll<Controller>(includeInactive: true));
        Assert.Same(controller, Controller.Instance);
        Assert.Equal("Dialogs", Controller.DialogView!.Name);
        Assert.Equal("Audio", Controller.Audio!.Name);
        Assert.Same(Controller.Audio.GetComponent<AudioSource>(), Controller.Audio.source);
        Assert.Equal(AudioCategory.Effects, Controller.Audio.source!.Category);
        Assert.True(Controller.Analytics.IsInitialized);
        Assert.False(controller.FlashScreen!.SceneObject.ActiveSelf);
        Assert.Equal(1, host.Social.ActivationCount);
        // The boot object must not survive into Main, not even inactive.
        Assert.Empty(SceneObject.FindAll<ControllerInit>(includeInactive: true));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal("0.1.0", Resources.LoadText("version")?.Trim());
    }
}
