/*
 * Drives the square's stations and camera zone in a ContentWorld built from the authored assets.
 * Each test makes its own world, puts an agent, player or walker into it, and advances simulated
 * time with Run before checking the outcome. Expected payments and times come from the square's
 * content, so a balance change there has to be matched here.
 */
using System.Numerics;
using Engine;
using Game.Tests.Stations;
using Vantrel.Idle;
using static Vantrel.Idle.StationBubble;

namespace Game.Tests.Content;

/// <summary>Fairhaven Square's ballot boxes, recycling point and stage zone, on the square's own content.</summary>
public class SquareVotingTests
{
    private const string Ballot = "products/square/Ballot";
    private const string Guide = "products/square/VoterGuide";
    private const string Coffee = "products/common/Coffee";

    private static ContentWorld Square() => new("WorldSquare", "square", ("ballot_box_a", 1), ("ballot_box_b", 1));

    private static Agent Voter(ContentWorld world, string table, params string[] carried)
    {
        // Only the "persuaded" voter gets an exchange table of its own; for other names the
        // override stays null and the spawner's default table below supplies the values.
        var rule = new SpawnItem { ExchangeRateOverride = table == "persuaded" ? world.Asset<ProductExchange>("exchange/square/PersuadedValues") : null };
        var voter = CounterFixture.NewAgent(AgentType.GUEST, rule, world.Products(carried));
        voter.Spawner = new AgentGuestSpawn { Name = "Voters", DefaultExchangeRate = world.Asset<ProductExchange>("exchange/square/VoteValues") };
        return voter;
    }

    // Box A pays 6 per product at its first level, box B 8; the voters' table values a ballot 16, a guide 8 and a coffee 4,
    // the won-over voter's own table a ballot 40.
    [Theory]
    [InlineData("ballot_box_a", "cash_box_a", "voters", new[] { Ballot, Guide, Coffee }, 1.6f, 46)]
    [InlineData("ballot_box_a", "cash_box_a", "voters", new[] { Ballot }, 1.6f, 22)]
    [InlineData("ballot_box_b", "cash_box_b", "persuaded", new[] { Ballot }, 1.4f, 48)]
    public void A_voter_casting_at_a_ballot_box_is_paid_per_product_plus_what_its_table_says_they_are_worth(
        string box, string pile, string table, string[] carried, float processing, int paid)
    {
        using var world = Square();
        var station = world.Station(box);
        var cast = world.Asset<StatDef>("stats/square/BallotsCast");
        // The stat is compared as a difference, so the value it starts with doesn't matter.
        var castBefore = cast.valueInt;
        var voter = Voter(world, table, carried);

        CounterFixture.Serve(world.Host, station, voter, world.CalledBack.Add);
        // Time stops 0.1 s short of the processing time, then passes it by 0.1 s: for 1.6 s the
        // pile is read at 1.5 s, still empty, and at 1.7 s, paid.
        world.Run(processing - 0.1f);
        Assert.Equal(0, (int)ControllerGame.GetMoneyStack(pile)!.Money);
        world.Run(0.2f);

        // Three products at box A give 3 x 6 = 18 plus 16 + 8 + 4 = 28, so 46. One ballot at box B
        // from the persuaded voter gives 8 + 40 = 48.
        Assert.Equal(paid, (int)ControllerGame.GetMoneyStack(pile)!.Money);
        // Casting takes nothing from the voter: it still carries what it came with.
        Assert.Equal(carried.Length, voter.Carry!.TotalProductCount);
        Assert.Equal(AgentAI.AIActivity.COMPLETE, voter.AgentAI!.Activity);
        // The stat grows by one per product carried, not per voter, so the first row adds 3.
        Assert.Equal(carried.Length, cast.valueInt - castBefore);
        Assert.Equal(new[] { voter }, world.CalledBack);
    }

    [Fact]
    public void The_crowd_bubble_over_a_ballot_box_shows_while_every_booth_is_taken_and_clears_when_one_frees()
    {
        using var world = Square();
        var box = world.Station("ballot_box_a");
        var crowd = box.Bubbles.Single(b => b.Type == StationBubbleType.SLOTS_FULL);
        var first = Voter(world, "voters", Ballot);
        var second = Voter(world, "voters", Ballot);
        Assert.False(crowd.SceneObject.ActiveSelf);

        box.Queue!.QueueEntered(first);
        Assert.False(crowd.IsShown);
        // The second voter takes the last free booth; with one inside, the bubble was still
        // hidden.
        box.Queue.QueueEntered(second);
        world.Run(0.9f);
        Assert.True(crowd.IsShown);
        // By 0.9 s the bubble has settled at its full scale of 0.01.
        Assert.Equal(Vector3.One * 0.01f, crowd.Transform.LocalScale);

        box.Queue.QueueExited(first);
        // IsShown must drop at once on the exit, while the object is given 0.4 s to become
        // inactive.
        Assert.False(crowd.IsShown);
        world.Run(0.4f);
        Assert.False(crowd.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_player_empties_protest_signs_into_the_recycling_point()
    {
        using var world = Square();
        var recycling = world.Station("recycling");
        var obj = new SceneObject("Player");
        // The object stays inactive until the carry has its holder and the player component is
        // attached, so neither wakes half set up.
        obj.SetActive(false);
        var carry = obj.AddComponent<AgentCarry>();
        carry.Holder = SceneObject.Create("Holder", obj.Transform).Transform;
        var player = obj.AddComponent<Player>();
        obj.SetActive(true);
        carry.Init(null, null);
        carry.AddProducts(world.Products("products/square/ProtestSign", "products/square/ProtestSign"));

        recycling.ProcessPlayer(player, Station.ProcessType.DEPOSIT);
        world.Run(1f);

        Assert.Equal(0, carry.TotalProductCount);
        // The signs leave the player's hands without piling up on the station's shelf.
        Assert.Empty(recycling.Shelf!.Products);
        Assert.True(recycling.PlayerTask!.IsCompletedSuccessfully);
    }

    [Fact]
    public void Walking_onto_the_stage_switches_to_the_stage_camera_and_walking_off_switches_back()
    {
        using var world = Square();
        var zone = SceneObject.FindFirst<CameraZone>()!;
        var camera = zone.cameraOverride!;
        Assert.False(camera.Enabled);
        var walker = new SceneObject("Walker");
        // The walker starts outside the zone, which covers z = 26 but neither 10 nor 20.
        walker.Transform.Position = new Vector3(0, 0.5f, 10);
        walker.AddComponent<SphereCollider>().Radius = 0.3f;
        walker.AddComponent<Rigidbody>().IsKinematic = true;

        walker.Transform.Position = new Vector3(0, 0.5f, 26);
        // The zone reacts only as the simulation runs, so each move is followed by a short run
        // before the camera is checked.
        world.Run(0.1f);
        Assert.True(camera.Enabled);
        walker.Transform.Position = new Vector3(0, 0.5f, 20);
        world.Run(0.1f);

        Assert.False(camera.Enabled);
    }
}
