/*
 * Plays the small animated effects of the two later worlds and checks them frame by frame. Each
 * test builds a world from a save record, reaches the effect through the scene, then steps the
 * game with RunUntil or Run while sampling what an animator or bubble shows. Changes are gathered
 * inside the polled condition, so a state lasting only a few frames is still caught, and the
 * asserts afterwards judge the gathered record.
 */
using Engine;
using Game.Tests.Play;
using Game.Tests.Workers;
using Vantrel.Idle;

namespace Game.Tests.Overlays;

/// <summary>The small effects as the later worlds' content has them: the trucks' rolling wheels, the permit desk's stamping clerk and the Square's writer's bubble.</summary>
public class WorldEffectsTests
{
    private static float AxleTurn(Animator wheels) => wheels.Transform.Find("Axle F")!.LocalRotation.X;

    [Theory]
    [InlineData("MailRoad")]
    [InlineData("PaperRoad")]
    public void A_trucks_wheels_roll_at_its_ground_speed_while_it_drives_and_stand_still_while_it_waits(string road)
    {
        using var world = new WorkerWorld("WorldCityHall", "cityhall", new[] { new SaveStation { id = "mail_room", level = 1 } });
        var truck = Assert.Single(world.Roads.Single(r => r.SceneObject.Name == road).trucks);
        var locomotion = truck.GetComponent<AnimatorLocomotion>()!;
        var wheels = locomotion.animator!;
        Assert.Equal("Wheels", wheels.SceneObject.Name);

        // on the road: the "speed" the wheels roll at is the truck's own ground speed, and the axles turn
        float fastest = 0f, turnedFrom = AxleTurn(wheels);
        // Latched with |= and measured from the starting rotation, because an axle that keeps
        // rolling can pass its first position again and would then look unmoved.
        var turned = false;
        var from = truck.Transform.Position;
        world.RunUntil(() =>
        {
            var speed = wheels.GetFloat(AnimatorLocomotion.ParamSpeed);
            fastest = Math.Max(fastest, speed);
            turned |= MathF.Abs(AxleTurn(wheels) - turnedFrom) > 0.05f;
            return truck.State == Truck.TruckState.WAITING;
        }, 120f, "the truck reaching its bay");
        Assert.True(fastest > 1f, $"the wheels were never rolled faster than {fastest}");
        Assert.True(turned, "the axles never turned");
        Assert.NotEqual(from, truck.Transform.Position);

        // waiting at its bay it stands, and so do its wheels
        world.Run(0.25f);
        // The quarter second just run lets the wheels settle, so this sample is the reference for
        // the standing check.
        var standing = AxleTurn(wheels);
        // Thirty steps of 1/60 s watch half a second at most; the state test ends the loop early
        // if the truck drives off, when rolling wheels are right again.
        for (var i = 0; i < 30 && truck.State == Truck.TruckState.WAITING; i++)
        {
            Assert.Equal(0f, wheels.GetFloat(AnimatorLocomotion.ParamSpeed), 3);
            Assert.Equal(standing, AxleTurn(wheels), 3);
            world.Host.Step(1f / 60f);
        }
        Assert.DoesNotContain(world.Logs.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Warning && e.Message != AgentManager.NoProtestors);
    }

    [Fact]
    public void The_permit_desks_clerk_stamps_when_a_citizen_sits_down_busy_while_the_stamp_plays()
    {
        using var world = PlaySession.Resume(new SaveData
        {
            Global = { WorldId = "cityhall" },
            World = { Id = "cityhall", Stations = new List<SaveStation> { new() { id = "copier", level = 1 }, new() { id = "permit_desk", level = 1, timeUpgraded = 5f } } },
        });
        var desk = world.Station("permit_desk");
        var clerk = desk.GetComponentsInChildren<Animator>(true).Single(a => a.SceneObject.Transform.Parent?.SceneObject.Name == "DeskClerk");
        Assert.True(clerk.GetCurrentStateInfo().IsName("Seated"));
        Assert.False(clerk.GetBool("Busy"));

        // a citizen taking a chair starts the desk's process
        desk.Model!.OnProcessGuestStart.Invoke();
        // Notes only changes, so the list is the order of states whatever the frame count. Any
        // state but Stamp is noted as seated, and the run ends once the clerk is seated and no
        // longer busy after a busy stamp.
        var seen = new List<string>();
        world.RunUntil(() =>
        {
            var now = clerk.GetCurrentStateInfo().IsName("Stamp") ? "stamp" : "seated";
            now += clerk.GetBool("Busy") ? " busy" : "";
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            return seen.Contains("stamp busy") && now == "seated";
        }, 5f, "the clerk's stamp");
        Assert.True(new[] { "seated", "seated busy", "stamp busy", "seated" }.SequenceEqual(seen), string.Join(" > ", seen));
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void The_Squares_writer_shows_what_it_has_signed_of_its_share_and_its_time_left_while_it_sits_then_its_bubble_goes()
    {
        using var world = PlaySession.Resume(new SaveData
        {
            Global = { WorldId = "square" },
            World = { Id = "square", Stations = new List<SaveStation> { new() { id = "press_desk", level = 1, timeUpgraded = 5f } } },
        });
        AgentWriter? writer = null;
        // The cast gives null for other agents, so ??= keeps waiting until the first writer comes
        // and then holds on to it.
        world.Agents!.OnAgentAdded.AddListener(a => writer ??= a as AgentWriter);
        world.RunUntil(() => writer is not null, 120f, "the writer coming to the press desk");
        var bubble = writer!.WriterBubble!;
        Assert.Same(writer, bubble.Writer);
        Assert.False(bubble.IsShown);

        world.RunUntil(() => bubble.IsShown, 60f, "the writer sitting down to sign");
        Assert.Equal("0/" + writer.processingCountMax, bubble.AmountText);
        // Part of the first second may already be gone when the bubble is seen, so two texts are
        // accepted. With a signing time of 20, it may read 20 or 19 now, and 5.5 seconds later
        // 14.5 are left, shown as 14, which is 20 - 6.
        var signingTime = (int)writer.SigningTime;
        Assert.Contains(bubble.TimerText, new[] { AgentTimerBubble.TimerText(signingTime), AgentTimerBubble.TimerText(signingTime - 1) });
        world.Run(5.5f);
        Assert.Equal(AgentTimerBubble.TimerText(signingTime - 6), bubble.TimerText);

        // an item signed shows in its count, and the bubble pops out when the writer gets up
        writer.ProcessItem();
        Assert.Equal("1/" + writer.processingCountMax, bubble.AmountText);
        // Starts from the item signed by hand, so the list must run 1, 2, 3 without a skip or a
        // step back. It need not reach the maximum.
        var counts = new List<string> { bubble.AmountText };
        world.RunUntil(() =>
        {
            if (bubble.AmountText != counts[^1]) counts.Add(bubble.AmountText);
            return !bubble.IsShown;
        }, signingTime + 30f, "the writer getting up");
        Assert.Equal(Enumerable.Range(1, counts.Count).Select(i => i + "/" + writer.processingCountMax), counts);
        world.Run(1f);
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Empty(world.Warnings);
    }
}
