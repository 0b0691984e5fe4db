/*
 * Checks the path from an event in an animation clip to the listeners of an authored event, first
 * on a bare object, then in a resumed square world. In the small tests a clip calls a trigger
 * method by name, or the test calls it directly. The world test follows one printer through its
 * animation, its recorded sounds and the ballots on its shelf.
 */
using Engine;
using Game.Tests.Play;
using Vantrel.Idle;

namespace Game.Tests.UI;

/// <summary>Animation events turned into authored events, and the Square's ballot printer whose print clip plays its clatter through them.</summary>
public sealed class AnimationTriggerTests
{
    /// <summary>
    /// The second value names the listener expected to run. For DoTriggerEvent it also carries the
    /// event's string, which proves that the argument arrives.
    /// </summary>
    [Theory]
    [InlineData("DoTrigger", "trigger")]
    [InlineData("DoTriggerEvent", "event:stamp")]
    [InlineData("DoTriggerAnimationEnd", "end")]
    public void A_clips_event_raises_the_matching_authored_event_once(string function, string raised)
    {
        using var host = new EngineHost();
        var obj = new SceneObject("Press");
        var trigger = obj.AddComponent<AnimationTrigger>();
        var heard = new List<string>();
        trigger.OnTrigger!.AddListener(() => heard.Add("trigger"));
        trigger.OnTriggerEvent!.AddListener(s => heard.Add("event:" + s));
        trigger.OnTriggerAnimationEnd!.AddListener(() => heard.Add("end"));
        var clip = new AnimationClip { Name = "punch", Length = 0.5f };
        // The event lies at 0.2 s in a clip of 0.5 s, and the run lasts 1 s, so an event raised
        // again after the clip's end would show up as a second entry.
        clip.Events.Add(new AnimationEvent { Time = 0.2f, Function = function, String = "stamp" });
        var animation = obj.AddComponent<Animation>();
        // Leaves the explicit Play below as the only start of the clip.
        animation.PlayAutomatically = false;
        animation.AddClip(clip);

        animation.Play("punch");
        host.Run(1f);

        Assert.Equal(new[] { raised }, heard);
    }

    [Fact]
    public void A_trigger_without_its_events_ignores_its_calls()
    {
        // There is nothing to assert: the test passes if none of the three calls throws with its
        // event null.
        using var host = new EngineHost();
        var trigger = new SceneObject("Press").AddComponent<AnimationTrigger>();
        trigger.OnTrigger = null;
        trigger.OnTriggerEvent = null;
        trigger.OnTriggerAnimationEnd = null;

        trigger.DoTrigger();
        trigger.DoTriggerEvent("x");
        trigger.DoTriggerAnimationEnd();
    }

    [Fact]
    public void Each_ballot_the_square_printer_makes_slides_out_of_its_slot_with_the_printers_clatter()
    {
        using var world = PlaySession.Resume(new SaveData
        {
            Global = { WorldId = "square" },
            World = { Id = "square", Stations = new List<SaveStation> { new() { id = "ballot_printer", level = 1, timeUpgraded = 5f } } },
        });
        var printer = world.Station("ballot_printer");
        var printOut = printer.Model!.GetComponentsInChildren<Animation>().Single(a => a.SceneObject.Name == "PrintOut");
        var sheet = printOut.Transform.Find("Sheet")!;
        var recorder = (RecordingAudioBackend)AudioMixer.Current.Backend;
        // Compares the bare file name, so the clip's folder and extension do not matter.
        int Clatters() => recorder.Plays.Count(p => Path.GetFileNameWithoutExtension(p.ClipPath) == "sfx_ballot_print");
        // Sounds recorded before this point are subtracted below, so only new clatters count.
        var before = Clatters();

        world.RunUntil(() => printOut.IsPlaying, 10f, "the printer to start a ballot");
        world.RunUntil(() => Clatters() > before, 0.5f, "the printer's clatter");
        // Both conditions are needed: the sheet must have a visible size and must also have moved
        // out past 0.1.
        world.RunUntil(() => sheet.LocalScale.X > 0f && sheet.LocalPosition.Z > 0.1f, 1f, "the ballot sliding out");
        world.RunUntil(() => printer.Shelf!.Products.Count >= 2, 10f, "two ballots on the tray");

        // At least two rather than exactly two, because a third ballot may already be printing
        // when the second reaches the tray.
        Assert.True(Clatters() - before >= 2, "one clatter a ballot");
        Assert.Empty(world.Warnings);
    }
}
