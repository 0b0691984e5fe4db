/*
 * Checks the station model and the parts found below it: production animation, shelf, notices,
 * camera focus, doors and stack icons. Model() assembles a model under a station object, with an
 * animated press if a controller is given, and calls Init. The production tests then call
 * ProductionBegin before ProductionEnd and await the returned task by stepping the engine. The
 * camera tests build a tutorial, cameras and a game controller first, because the upgrade
 * presentation works through them.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each case has its own host,
    /// which Dispose tears down.
    /// </summary>
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.TearDown();

    private static AnimationClip Clip(string name, float length) => new() { Name = name, Length = length, Loop = false };

    // An animated part whose "Production" state plays a 2 s clip scaled by "ProductionFactor".
    private static AnimatorController PressController(bool withBehaviour)
    {
        var work = Clip("press", 2f);
        var c = new AnimatorController { Name = "Press" };
        c.Parameters.Add(new AnimatorParameter { Name = "ProductionFactor", Type = AnimatorParameterType.Float, DefaultFloat = 1 });
        c.Parameters.Add(new AnimatorParameter { Name = "Production", Type = AnimatorParameterType.Trigger });
        c.States.Add(new AnimatorState { Name = "Idle", ClipAsset = Clip("idle", 1f), Clip = "idle", Loop = true });
        // ProductionFactor scales the speed of this state: at 0.5 the 2 s clip takes 4 s.
        var production = new AnimatorState { Name = "Production", ClipAsset = work, Clip = "press", SpeedParameter = "ProductionFactor" };
        // The behaviour holds the same clip that the state plays, so the factor worked out from
        // its length fits the real playback. Without it the model has no way to time the
        // animation.
        if (withBehaviour) production.Behaviours.Add(new ProductionAnimationBehaviour { _referenceClip = work });
        // An exit time of 1 leaves the state after one full pass of the clip, and that exit is
        // what ends production.
        production.Transitions.Add(new AnimatorTransition { To = "Idle", HasExitTime = true, ExitTime = 1f });
        c.States.Add(production);
        var start = new AnimatorTransition { To = "Production" };
        start.Conditions.Add(new AnimatorCondition { Parameter = "Production", Mode = ConditionMode.If });
        // The trigger starts production from any state, so no transition from Idle is needed.
        c.AnyStateTransitions.Add(start);
        return c;
    }

    private static StationModel Model(AnimatorController? press)
    {
        var root = new SceneObject("Model");
        // The tree is put together while inactive, so the animator has its controller and the
        // model its parent before activation. Init runs last because it searches the finished
        // tree.
        root.SetActive(false);
        var model = root.AddComponent<StationModel>();
        if (press is not null)
        {
            var part = SceneObject.Create("Press", root.Transform);
            part.AddComponent<Animator>().Controller = press;
            part.AddComponent<ProductionAnimation>();
        }
        var parent = new SceneObject("Station");
        root.Transform.SetParent(parent.Transform, false);
        root.SetActive(true);
        model.Init();
        return model;
    }

    /// <summary>
    /// The factor is clip length divided by estimated time: 2 / 4 gives 0.5 and 2 / 1 gives 2. A
    /// missing clip or a zero estimate gives 1, which leaves the speed unchanged.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(2f, 1f, 2f)]
    [InlineData(0f, 4f, 1f)]
    [InlineData(2f, 0f, 1f)]
    public void The_production_factor_makes_the_reference_clip_last_the_estimated_time(float clip, float estimated, float factor)
    {
        var behaviour = new ProductionAnimationBehaviour { _referenceClip = clip > 0 ? Clip("press", clip) : null };
        Assert.Equal(factor, behaviour.CalculateProductionFactor(estimated), 4);
    }

    [Fact]
    public void Production_ends_when_the_animation_leaves_its_production_state()
    {
        var model = Model(PressController(withBehaviour: true));
        var events = new List<string>();
        model.OnProductionBegin.AddListener(t => events.Add("begin " + t));
        model.OnProductionEnd.AddListener(() => events.Add("end"));

        model.ProductionBegin(4f);
        // The task is requested right after the start and stays open until the animator leaves the
        // state. The factor of 2 / 4 stretches the clip to 4 s, hence the range around 4 below.
        var end = model.ProductionEnd();
        var started = Time.Now;
        _f.Host.RunUntil(() => end.IsCompleted, 10f, "the production to end");

        Assert.InRange(Time.Now - started, 3.9f, 4.1f);
        Assert.Equal(new[] { "begin 4", "end" }, events);
    }

    /// <summary>
    /// Both cases must still raise the end event once, so that listeners are not left waiting. A
    /// missing behaviour is logged as an error, while a zero estimate is accepted silently.
    /// </summary>
    [Theory]
    [InlineData(false, 4f, true)]
    [InlineData(true, 0f, false)]
    public void Production_that_cannot_be_animated_ends_at_once(bool withBehaviour, float estimated, bool logged)
    {
        var model = Model(PressController(withBehaviour));
        var ended = 0;
        model.OnProductionEnd.AddListener(() => ended++);

        model.ProductionBegin(estimated);
        var end = model.ProductionEnd();

        Assert.True(end.IsCompleted);
        Assert.Equal(1, ended);
        Assert.Equal(logged ? 1 : 0, _f.Count("No animation component found on Model/Press", LogLevel.Error));
    }

    [Fact]
    public void A_model_without_a_production_animation_ends_production_at_once()
    {
        var model = Model(null);
        model.ProductionBegin(3f);
        Assert.True(model.ProductionEnd().IsCompleted);
    }

    [Fact]
    public void Init_finds_the_shelf_and_overlay_and_hides_the_process_bubble()
    {
        var root = new SceneObject("Model");
        var model = root.AddComponent<StationModel>();
        var bubble = SceneObject.Create("Bubble", root.Transform);
        bubble.AddComponent<BubbleProcess>();
        var shelf = SceneObject.Create("Shelf", root.Transform);
        shelf.AddComponent<StationShelf>();
        // The shelf is inactive on purpose: the search in Init must include inactive children.
        shelf.SetActive(false);
        var overlay = SceneObject.Create("Notes", root.Transform).AddComponent<AgentNotification>();

        model.Init();

        Assert.False(bubble.ActiveSelf);
        Assert.Same(shelf.GetComponent<StationShelf>(), model.Shelf);
        Assert.Same(overlay, model.Notifications);
        // No animated part exists here, and Init leaves the property null instead of failing.
        Assert.Null(model.ProductionAnimation);
    }

    [Fact]
    public void The_upgrade_presentation_focuses_shows_its_notice_and_releases_the_camera()
    {
        var camera = new SceneObject("FocusCamera").AddComponent<VirtualCamera>();
        var tutorial = new SceneObject("Tutorial").AddComponent<TutorialController>();
        tutorial.focusCamera = camera;
        tutorial.Init();
        new SceneObject("Main Camera").AddComponent<CameraDirector>();
        new SceneObject("Game Camera").AddComponent<VirtualCamera>();
        new SceneObject("Game").AddComponent<ControllerGame>().Init(new SaveData());
        var model = Model(null);
        var notes = SceneObject.Create("Notes", model.Transform).AddComponent<AgentNotification>();
        // Model() has already run Init, but the notice overlay was added afterwards, so a second
        // Init is needed to find it.
        model.Init();

        model.UpgradeLevelChanged(null, "+ 25%");
        Assert.True(tutorial.IsFocused());
        // The checks fall at 1.1, 1.3, 4.0 and 4.4 s. The notice therefore appears between the
        // first two, and the camera is let go between the last two, well after the notice.
        _f.Run(1.1f);
        Assert.Empty(notes.Rows);
        _f.Run(0.2f);
        Assert.Equal(new[] { "+ 25%" }, notes.Rows);
        _f.Run(2.7f);
        Assert.True(tutorial.IsFocused());
        _f.Run(0.4f);

        Assert.False(tutorial.IsFocused());
    }

    [Fact]
    public void The_camera_is_released_even_when_the_model_goes_during_its_presentation()
    {
        var camera = new SceneObject("FocusCamera").AddComponent<VirtualCamera>();
        var tutorial = new SceneObject("Tutorial").AddComponent<TutorialController>();
        tutorial.focusCamera = camera;
        tutorial.Init();
        new SceneObject("Main Camera").AddComponent<CameraDirector>();
        new SceneObject("Game Camera").AddComponent<VirtualCamera>();
        new SceneObject("Game").AddComponent<ControllerGame>().Init(new SaveData());
        var model = Model(null);

        model.UpgradeLevelChanged(null, "upgrade");
        _f.Run(0.5f);
        // Destroys the model half a second in, while the camera is still focused. The release must
        // not depend on the model being alive, or the focus would stay on for good.
        SceneObject.Destroy(model.SceneObject);
        _f.Run(5f);

        Assert.False(tutorial.IsFocused());
    }

    /// <summary>
    /// The sign of the argument picks an end of the range, 90 for 1 and -80 for -1, and 0 closes.
    /// An open door ignores a further Open, even toward the other side, until it has been closed.
    /// </summary>
    [Fact]
    public void A_hinge_door_opens_once_and_always_closes()
    {
        var door = new SceneObject("Door").AddComponent<DoorHandler>();
        door.Hinge = SceneObject.Create("Leaf", door.Transform).Transform;
        door.Angle = new Vantrel.Utils.Range(-80, 90, true);

        door.Open(1);
        _f.Run(0.4f);
        Same(Quat.Euler(0, 90, 0), door.Hinge.LocalRotation);
        door.Open(-1);
        _f.Run(0.4f);
        Same(Quat.Euler(0, 90, 0), door.Hinge.LocalRotation);
        door.Open(0);
        _f.Run(0.4f);
        Same(Quaternion.Identity, door.Hinge.LocalRotation);
        door.Open(-1);
        _f.Run(0.4f);

        Same(Quat.Euler(0, -80, 0), door.Hinge.LocalRotation);
        Assert.True(door.isOpened);
    }

    /// <summary>
    /// The drop icon follows the player's bit in the mask: ANY includes it, GUEST with WORKER does
    /// not. Pickup is NONE throughout, so the pick icon stays hidden.
    /// </summary>
    [Theory]
    [InlineData(AgentType.ANY, true)]
    [InlineData(AgentType.PLAYER, true)]
    [InlineData(AgentType.GUEST | AgentType.WORKER, false)]
    public void A_stack_area_shows_the_drop_icon_when_the_player_may_drop(AgentType mask, bool shown)
    {
        var template = SceneObject.Create("Model", _f.Templates.Transform);
        template.AddComponent<StationModel>();
        var area = SceneObject.Create("Stack", template.Transform);
        var drop = SceneObject.Create("Drop", area.Transform);
        var pick = SceneObject.Create("Pick", area.Transform);
        var stack = area.AddComponent<StackArea>();
        stack.iconDrop = drop;
        stack.iconPick = pick;
        var level = new StationLevel { Model = template.GetComponent<StationModel>(), DropEnabledFor = mask, PickupEnabledFor = AgentType.NONE };
        var station = new SceneObject("Desk").AddComponent<Station>();
        station.StationDef = new StationDef { Lvls = new List<StationLevel> { level } };

        station.Init();

        // Reads the icons through the station's model after Init, not through the template objects
        // made above.
        var icons = station.Model!.GetComponentInChildren<StackArea>()!;
        Assert.Equal(shown, icons.iconDrop!.ActiveSelf);
        Assert.False(icons.iconPick!.ActiveSelf);
    }
}
