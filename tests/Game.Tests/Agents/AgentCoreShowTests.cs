/*
 * Raises a worker kind's speed level in a running stations world and checks what follows for the
 * camera focus, the dialog view and the worker's notification rows. The constructor assigns the
 * camera, initialises the tutorial controller, starts the world and shows the dialogs; each test
 * then adds a worker, changes SpeedLevel and lets game time pass. xUnit builds a new instance for
 * each test, so the tests don't share a world.
 */
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Game.Tests.Agents.AgentCoreHost;

namespace Game.Tests.Agents;

/// <summary>The character-change show in a running world: the focus camera comes to the agent and goes back.</summary>
public class AgentCoreShowTests : IDisposable
{
    private readonly StationsFixture _world = new();
    private readonly TutorialController _tutorial;

    public AgentCoreShowTests()
    {
        var camera = new SceneObject("Focus Camera").AddComponent<VirtualCamera>();
        _tutorial = _world.Game.AddComponent<TutorialController>();
        _tutorial.focusCamera = camera;
        _tutorial.Init();
        _world.Start();
        // The dialogs are visible from the start, so the later IsVisible checks mean the show left
        // them as it found them.
        Controller.DialogView!.Show();
    }

    public void Dispose() => _world.Dispose();

    private Agent Worker(AgentDefinition kind)
    {
        var body = new SceneObject("Worker");
        SceneObject.Create("Notifications", body.Transform).AddComponent<AgentNotification>();
        var agent = body.AddComponent<Agent>();
        agent.Definition = kind;
        agent.Init(AgentType.WORKER, null, null, null, 0f);
        return agent;
    }

    [Fact]
    public void A_bought_speed_step_focuses_on_the_worker_shows_the_gain_and_hands_the_camera_back()
    {
        var kind = Kind(new ErrandAI(), 1f, 1.25f);
        var agent = Worker(kind);

        kind.SpeedLevel = 1;
        _world.Run(0.2f);
        Assert.True(_tutorial.IsFocused());
        Assert.Same(agent.Transform, _tutorial.focusCamera!.Follow);
        _world.Run(4.3f);

        Assert.False(_tutorial.IsFocused());
        Assert.True(Controller.DialogView!.IsVisible);
        // Going from factor 1 to 1.25 is a gain of a quarter, hence 25%.
        Assert.Equal(new[] { "+ 25%" }, agent.Notifications!.Rows);
        Assert.False(agent.isChangingCharacter);
    }

    [Fact]
    public void A_worker_that_leaves_mid_show_hands_the_camera_and_the_dialogs_back()
    {
        var kind = Kind(new ErrandAI(), 1f, 1.25f);
        var agent = Worker(kind);
        kind.SpeedLevel = 1;
        _world.Run(1f);
        Assert.True(_tutorial.IsFocused());

        SceneObject.Destroy(agent.SceneObject);
        _world.Run(0.5f);

        Assert.False(_tutorial.IsFocused());
        Assert.True(Controller.DialogView!.IsVisible);
        // By now 5.5 seconds have passed since the level change, longer than the 4.5 a whole show
        // gets above, so a late row would be seen.
        _world.Run(4f);
        Assert.Empty(agent.Notifications!.Rows);
    }
}
