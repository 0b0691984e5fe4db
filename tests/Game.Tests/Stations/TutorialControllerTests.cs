/*
 * Drives a tutorial's camera focus on a target inside a small station world and checks what it
 * does to the camera and to the shared dialog view. Each test builds its scene through the Focus
 * helper, then uses either the held pair BeginFocus and EndFocus or the timed SetFocus, whose
 * arguments are target, wait, hold and camera distance. Time moves only when a test steps or runs
 * the world, so the waits decide which phase of a focus is observed.
 */
using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class TutorialControllerTests
{
    /// <summary>
    /// Assigns the camera before Init and starts the world afterwards. The dialog view is shown
    /// last, so a later hidden state has to come from the focus itself.
    /// </summary>
    private static (TutorialController tutorial, VirtualCamera camera, Transform target) Focus(StationsFixture world)
    {
        var camera = new SceneObject("Focus Camera").AddComponent<VirtualCamera>();
        camera.CameraDistance = 12f;
        // a cut, so the waits below are the focus's own
        camera.BlendTime = 0f;
        var tutorial = world.Game.AddComponent<TutorialController>();
        tutorial.focusCamera = camera;
        tutorial.Init();
        world.Start();
        Controller.DialogView!.Show();
        return (tutorial, camera, new SceneObject("Target").Transform);
    }

    [Fact]
    public void A_held_focus_follows_its_target_with_the_offset_and_hides_the_dialogs_until_it_ends()
    {
        using var world = new StationsFixture();
        var (tutorial, camera, target) = Focus(world);

        tutorial.BeginFocus(target, new Vector3(0, 2, 0));
        Assert.True(tutorial.IsFocused());
        Assert.Equal((target, new Vector3(0, 2, 0)), (camera.Follow, camera.TrackedObjectOffset));
        Assert.False(Controller.DialogView!.IsVisible);

        tutorial.EndFocus();
        Assert.False(tutorial.IsFocused());
        Assert.False(camera.Enabled);
        Assert.True(Controller.DialogView.IsVisible);
        Assert.Same(tutorial, ControllerGame.Tutorial);
    }

    [Fact]
    public void A_focus_cut_short_by_the_world_going_away_shows_the_dialogs_again()
    {
        using var world = new StationsFixture();
        var (tutorial, _, target) = Focus(world);
        tutorial.BeginFocus(target, Vector3.Zero);

        // No EndFocus is called here: the component is destroyed in mid-focus, and bringing the
        // dialogs back is left to its own teardown, which gets one step to run.
        SceneObject.Destroy(tutorial);
        world.Step();

        Assert.True(Controller.DialogView!.IsVisible);
    }

    [Fact]
    public void A_timed_focus_uses_the_default_wait_and_hold_and_pans_back()
    {
        using var world = new StationsFixture();
        var (tutorial, camera, target) = Focus(world);

        // Negative wait and hold select the defaults, and a distance of 0 leaves the camera at its
        // 12. At 0.9 s the focus has not begun, at 1.1 s it has, and at 3.1 s it is over.
        tutorial.SetFocus(target, -1f, -1f, 0f);
        world.Run(0.9f);
        Assert.False(tutorial.IsFocused());
        world.Run(0.2f);
        Assert.True(tutorial.IsFocused());
        Assert.Equal(12f, camera.CameraDistance);
        world.Run(2f);
        Assert.False(tutorial.IsFocused());
        Assert.True(Controller.DialogView!.IsVisible);
    }

    [Fact]
    public void A_second_timed_focus_retargets_at_once_and_a_held_offset_stays_for_it_while_a_refused_one_still_sets_the_distance()
    {
        using var world = new StationsFixture();
        var (tutorial, camera, target) = Focus(world);
        var other = new SceneObject("Other").Transform;

        tutorial.BeginFocus(target, new Vector3(0, 2, 0));
        // No wait, a hold of 1 s and a distance of 9. The call passes no offset, so the one from
        // BeginFocus stays on the camera.
        tutorial.SetFocus(other, 0f, 1f, 9f);
        Assert.Same(other, camera.Follow);
        world.Step(2);
        Assert.True(tutorial.IsFocused());
        Assert.Equal((new Vector3(0, 2, 0), 9f), (camera.TrackedObjectOffset, camera.CameraDistance));
        // Together with the two steps above, 1.1 s outlasts the hold of 1 s. The timed focus
        // thereby also ends the held one, with no EndFocus call.
        world.Run(1.1f);
        Assert.False(tutorial.IsFocused());
        Assert.True(Controller.DialogView!.IsVisible);

        // a focus without a target is refused, but its distance is already the camera's
        tutorial.SetFocus(null, 0f, 1f, 5f);
        Assert.Equal(5f, camera.CameraDistance);
        Assert.False(tutorial.IsFocused());

        // a target already destroyed is reported and nothing focuses
        var gone = new SceneObject("Gone");
        SceneObject.Destroy(gone);
        tutorial.SetFocus(gone.Transform, 0f, 1f, -1f);
        world.Step(2);
        Assert.False(tutorial.IsFocused());
        Assert.Contains(world.Logs.Entries, e => e.Message == TutorialController.DESTROYED_TARGET_LOG);
    }

    [Fact]
    public void Ending_a_focus_that_never_began_switches_the_camera_off_and_shows_the_dialogs()
    {
        using var world = new StationsFixture();
        var (tutorial, camera, _) = Focus(world);
        // Dialogs and camera are put into the opposite of the expected state, so the assertions
        // can only pass through EndFocus.
        Controller.DialogView!.Hide();
        camera.Enabled = true;

        tutorial.EndFocus();

        Assert.False(camera.Enabled);
        Assert.True(Controller.DialogView.IsVisible);
    }
}
