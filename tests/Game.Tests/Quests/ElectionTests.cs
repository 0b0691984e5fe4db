/*
 * Tests the election station, which offers the player a new character once per level. Host builds
 * a stations world with the station, its activation area, a player and pooled dialog templates,
 * then starts it from a save with a chosen XP and last election level. The tests drive the station
 * through HandleDialog, as if the player stepped on or off the area, and read the results from the
 * dialog, the player's control mode, the stats and the save data. The area's visibility follows
 * from comparing the player's level with the ELECTION stat.
 */
using Engine;
using Game.Tests.Stations;
using Vantrel;
using Vantrel.Idle;
using Vantrel.Utils;

namespace Game.Tests.Quests;

public class ElectionTests
{
    /// <summary>
    /// Everything has to be in place before World.Start at the end of the constructor, since the
    /// save is applied to what exists by then. Disposing the host disposes the world.
    /// </summary>
    private sealed class Host : IDisposable
    {
        public readonly StationsFixture World = new();
        public readonly StationChangePlayerDialog Station;
        public readonly SceneObject Area;
        public readonly Player Player;
        /// <summary>
        /// The unselectable "ghost" sits between the two others, so a list that failed to filter
        /// would shift the row at index 1.
        /// </summary>
        public readonly PlayerCollection Candidates = new()
        {
            Name = "Candidates",
            Players =
            {
                new PlayerCollection.PlayerCharacter { Id = "fox", Description = "Lower taxes", Selectable = true },
                new PlayerCollection.PlayerCharacter { Id = "ghost", Description = "Nobody sees me", Selectable = false },
                new PlayerCollection.PlayerCharacter { Id = "owl", Description = "Longer nights", Selectable = true },
            },
        };

        public Host(int xp, int election)
        {
            // The level is one more than the number of targets reached: 5 XP is level 1, 25 XP
            // (past 10 and 20) is level 3, and 35 XP is level 4.
            var table = new ProgressionDef { Name = "Levels" };
            foreach (var target in new[] { 10, 20, 30, 40, 50 }) table.Levels.Add(new ProgressionDef.ProgressionLevel { TargetXP = target });
            World.Level.Progression = table;
            World.Level.PlayerCollection = Candidates;
            var pools = new SceneObject("Pools");
            // The pools stay inactive until both definitions are added, so the pooler never
            // becomes active with a half-filled list.
            pools.SetActive(false);
            var part = pools.AddComponent<PoolerPart>();
            part.PoolDefinitions.Add(new PoolDefinition { templateObject = DialogTemplate() });
            part.PoolDefinitions.Add(new PoolDefinition { templateObject = RowTemplate() });
            pools.SetActive(true);
            var body = new SceneObject("Player");
            body.AddComponent<PlayerMover>();
            Player = body.AddComponent<Player>();
            Area = new SceneObject("ElectionArea");
            Station = new SceneObject("Election").AddComponent<StationChangePlayerDialog>();
            Station._activationArea = Area.AddComponent<StationActivationArea>();
            var save = new SaveData { Global = { WorldId = "square" } };
            save.World.Xp = xp;
            save.World.Stats = new List<SaveStat> { new() { type = Stats.StatType.ELECTION, value = election } };
            World.Start(save);
            // INPUT is set by hand as the known starting mode, so that the tests can tell when the
            // dialog takes control away and gives it back.
            Player.Mover!.controlMode = PlayerMover.ControlMode.INPUT;
        }

        public DialogPlayerChange? Dialog => Controller.DialogView!.GetDialog<DialogPlayerChange>();

        public void Dispose() => World.Dispose();

        private SceneObject DialogTemplate()
        {
            var obj = SceneObject.CreateUI(nameof(DialogPlayerChange), World.Templates.Transform);
            var dialog = obj.AddComponent<DialogPlayerChange>();
            dialog.Content = (RectTransform)SceneObject.CreateUI("Content", obj.Transform).Transform;
            dialog.title = SceneObject.CreateUI("Title", obj.Transform).AddComponent<Text>();
            dialog.subtitle = SceneObject.CreateUI("Subtitle", obj.Transform).AddComponent<Text>();
            return obj;
        }

        private SceneObject RowTemplate()
        {
            var obj = SceneObject.CreateUI(nameof(PlayerChangeItem), World.Templates.Transform);
            var row = obj.AddComponent<PlayerChangeItem>();
            row.description = SceneObject.CreateUI("Description", obj.Transform).AddComponent<Text>();
            SceneObject.CreateUI("Pick", obj.Transform).AddComponent<ButtonBase>();
            return obj;
        }
    }

    /// <summary>
    /// At 25 XP the level is 3: a last election at 3 hides the area and one at 2 shows it. At 5 XP,
    /// level 1 is still above an election value of 0, so the area shows.
    /// </summary>
    [Theory]
    [InlineData(25, 3, false)]
    [InlineData(25, 2, true)]
    [InlineData(5, 0, true)]
    public void The_election_area_shows_while_the_last_election_is_below_the_level_and_appears_at_the_next_level_up(int xp, int election, bool shown)
    {
        using var host = new Host(xp, election);
        host.World.Step(2);
        Assert.Equal(shown, host.Area.ActiveSelf);

        // 35 XP lifts the level to 4, above each election value in the cases, so the area must be
        // visible whatever it was before.
        host.World.Level.ResourceXp!.Set(35f, false, 0f);
        host.World.Step();
        Assert.True(host.Area.ActiveSelf);
    }

    [Fact]
    public void Entering_the_area_offers_the_selectable_candidates_and_a_pick_reskins_the_player_records_the_level_and_is_saved()
    {
        using var host = new Host(35, 3);
        host.Station.HandleDialog(true);
        var dialog = host.Dialog!;

        Assert.Equal((DialogPlayerChange.Title, DialogPlayerChange.Subtitle), (dialog.title!.Value, dialog.subtitle!.Value));
        Assert.Equal(new[] { "Lower taxes", "Longer nights" }, dialog.items.Select(r => r.description!.Value));
        Assert.Equal(PlayerMover.ControlMode.NONE, host.Player.Mover!.controlMode);
        // A click on the shade must not close this dialog, and a second entry must reuse the open
        // one, not stack another on top.
        dialog.OnShadeClick();
        host.Station.HandleDialog(true);
        Assert.Same(dialog, host.Dialog);
        Assert.Equal(DialogState.OPEN, dialog.State);

        var changes = host.World.Level.Stats.Get(Stats.StatType.ZANDREL_CHANGES);
        // Index 1 is "owl", because the unselectable candidate got no row.
        var pick = dialog.items[1].buttonPick!;
        pick.OnClicked.Invoke(pick);

        Assert.Null(host.Dialog);
        Assert.Equal(4, host.World.Level.Stats.Get(Stats.StatType.ELECTION));
        Assert.Equal(PlayerMover.ControlMode.INPUT, host.Player.Mover.controlMode);
        Assert.Equal("owl", host.Player.Character!.Id);
        // The change counter is read after 1.5 seconds, which leaves time for the character change
        // to play out; the election level, control mode and character are checked right after the
        // click.
        host.World.Run(1.5f);
        Assert.Equal(changes + 1, host.World.Level.Stats.Get(Stats.StatType.ZANDREL_CHANGES));
        host.World.Step();
        // The recorded election, 4, now equals the level, so the area hides until the next level
        // up.
        Assert.False(host.Area.ActiveSelf);
        var saved = ControllerGame.Instance!.BuildSaveData().World;
        Assert.Equal("owl", saved.Player!.character);
        Assert.Contains(saved.Stats!, s => s.type == Stats.StatType.ELECTION && s.value == 4);
    }

    [Fact]
    public void Closing_the_election_without_a_pick_gives_the_joystick_back()
    {
        using var host = new Host(35, 3);
        host.Station.HandleDialog(true);
        Assert.Equal(PlayerMover.ControlMode.NONE, host.Player.Mover!.controlMode);

        host.Station.HandleDialog(false);

        Assert.Null(host.Dialog);
        Assert.Equal(PlayerMover.ControlMode.INPUT, host.Player.Mover.controlMode);
        // The stat stays at 3: leaving without a pick does not use up the election, so it can be
        // offered again.
        Assert.Equal(3, host.World.Level.Stats.Get(Stats.StatType.ELECTION));
    }
}
