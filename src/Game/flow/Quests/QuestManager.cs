/*
 * Takes each quest from its definition to its payment. Polling looks once a second for definitions
 * whose requirements pass and hands them to AddQuest, which builds the orders and then sets up the
 * row, dialog, guests, vignette and boosts. Completion is not polled: stat changes and station
 * unlocks call OnStatsChanged, which closes the served quests through Complete and pays their
 * rewards in one sum. Completed quests stay in _quests, and that is what stops them from starting
 * again. Init must run before any of this happens by itself.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world's crises: starts each when its requirements pass, runs its guests, boosts and looks, and pays it out.</summary>
public class QuestManager : BaseBehaviour
{
    public const string QuestMoneyId = "quest_money";
    public const string NoSpawner = "#Quests# Quest has no spawner, skipped: ";
    public const string UnknownBoostStation = "#Quests# Boost on an unknown station, skipped: ";
    public const string NegativeReward = "#Quests# Reward of a negative amount, skipped: ";
    public const string CrisisFailed = "#Quests# Crisis failed, its guests gave up: ";

    /// <summary>The world's authored quests; may be absent.</summary>
    public QuestCollection? questCollection;

    [NotContent] private List<QuestData>? _quests;
    [NotContent] public readonly List<QuestItem> Items = new();

    [NotContent] private Action? _onStatsChanged;
    [NotContent] private ControllerLevel? _level;
    [NotContent] private StationManager? _stations;
    [NotContent] private Routine? _polling;
    /// <summary>
    /// Definitions without a spawner; Polling passes over them, so the warning is not repeated
    /// every second.
    /// </summary>
    [NotContent] private readonly HashSet<QuestDef> _skipped = new();

    public List<QuestData>? Quests
    {
        get => _quests;
        // The list is kept as given, not copied, so quests started later are added to the caller's
        // list and Destroy empties it.
        set => _quests = value;
    }

    /// <summary>Marks the saved completions, then starts watching the world for quests to start and complete.</summary>
    public void Init(List<string>? questsCompleted)
    {
        if (questCollection is null) return;
        // A saved completion only marks the definition, which makes its IsPassed false; no
        // QuestData is made for it, so GetData returns null. A guid that matches no quest is
        // ignored.
        if (questsCompleted is not null)
            for (var i = 0; i < questsCompleted.Count; i++)
                if (questCollection.GetQuestByGuid(questsCompleted[i]) is { } quest) quest.questCopleted = true;
        _quests ??= new List<QuestData>();
        Unsubscribe();
        _onStatsChanged ??= OnStatsChanged;
        // The level and station manager are remembered so that Unsubscribe detaches from the same
        // objects, even if ControllerGame has moved on to others.
        _level = ControllerGame.Level;
        _stations = ControllerGame.StationManager;
        if (_level is not null) _level.OnStatsChange += _onStatsChanged;
        if (_stations is not null) _stations.OnStationUnlockChange += _onStatsChanged;
        // Quests set before Init may already be fully served, so they are checked now instead of
        // waiting for the next event.
        OnStatsChanged();
        // A repeated Init keeps the loop that is still running, so there are never two polling
        // side by side.
        if (_polling is null || _polling.IsDone) _polling = StartRoutine(Polling());
    }

    /// <summary>False while a quest that has not completed holds the ordinary guests; true without quests.</summary>
    public bool IsGuestSpawnEnabled()
    {
        if (_quests is null) return true;
        for (var i = 0; i < _quests.Count; i++)
        {
            var quest = _quests[i];
            // A completed quest stays in the list but no longer holds the guests back, so ordinary
            // spawning resumes with Complete.
            if (quest is null || quest.Completed || quest.Def is null) continue;
            if (quest.Def.GuestSpawnModify is QuestDef.QuestGuestSpawning.STOP_SPAWN or QuestDef.QuestGuestSpawning.EXIT_GUESTS) return false;
        }
        return true;
    }

    /// <summary>The started quest of a definition, running or completed; none before it starts.</summary>
    public QuestData? GetData(QuestDef? def)
    {
        if (def is null || _quests is null) return null;
        for (var i = 0; i < _quests.Count; i++)
            if (ReferenceEquals(_quests[i]?.Def, def)) return _quests[i];
        return null;
    }

    public void Destroy()
    {
        Unsubscribe();
        for (var i = 0; i < Items.Count; i++)
            if (Items[i].IsAlive()) Items[i].Destroy();
        Items.Clear();
        _quests?.Clear();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        // No handler means Init never subscribed, so there is nothing to detach.
        if (_onStatsChanged is null) return;
        if (_level is not null) _level.OnStatsChange -= _onStatsChanged;
        if (_stations is not null) _stations.OnStationUnlockChange -= _onStatsChanged;
        _level = null;
        _stations = null;
    }

    private IEnumerator Polling()
    {
        while (true)
        {
            yield return Wait.Pooled.Seconds(1f);
            var defs = questCollection?.Quests;
            if (defs is null) continue;
            for (var i = 0; i < defs.Count; i++)
            {
                var def = defs[i];
                // GetData also finds completed quests, so a definition gets one run for as long as
                // its entry stays in the list.
                if (def is null || _skipped.Contains(def) || GetData(def) is not null) continue;
                if (def.IsPassed(ControllerGame.Level?.Stats)) AddQuest(def);
            }
        }
    }

    /// <summary>
    /// Returns false when the quest has already started or has no spawner, and true once it is
    /// running. The quest joins _quests before the agent manager is called, so IsGuestSpawnEnabled
    /// already takes it into account by then.
    /// </summary>
    internal bool AddQuest(QuestDef questDef)
    {
        if (GetData(questDef) is not null) return false;
        if (questDef.Spawning is null)
        {
            // Without guests it could never be served: leave it out rather than start a crisis nobody can end.
            Engine.Diagnostics.Log.Warning(NoSpawner + questDef, this);
            _skipped.Add(questDef);
            return false;
        }
        SayNegativeRewards(questDef);
        var quest = new QuestData { Def = questDef, timeStarted = DateTime.UtcNow };
        // The orders must exist before the quest is listed, because completion compares the
        // products handed over with the total counted here.
        quest.BuildOrders(ControllerGame.Level?.Stats);
        (_quests ??= new List<QuestData>()).Add(quest);

        var row = Pooler.Spawn<QuestItem>(Transform);
        // A quest without a row still runs; it just has no entry in Items to hide later.
        if (row is not null)
        {
            row.Init(quest);
            Items.Add(row);
        }
        if (!string.IsNullOrEmpty(questDef.AudioAmbienceId)) AudioMixer.Current.PlayAmbience(questDef.AudioAmbienceId, 1f, 0f);
        var agents = ControllerGame.AgentManager;
        // The others are told to leave before StartQuestSpawn asks for this quest's own guests.
        if (questDef.GuestSpawnModify == QuestDef.QuestGuestSpawning.EXIT_GUESTS) agents?.ExitGuests(true);
        Controller.DialogView?.AddDialog<DialogCrisis>(d => d.Init(quest));
        agents?.StartQuestSpawn(quest);
        if (questDef.VignetteEnabled) ControllerGame.UI?.Vignette?.Show(questDef.VignetteColor);
        AddBoosts(quest);
        return true;
    }

    private void AddBoosts(QuestData quest)
    {
        var boosts = quest.Def?.Boosts;
        if (boosts is null) return;
        for (var i = 0; i < boosts.Count; i++)
        {
            var entry = boosts[i];
            if (entry.Boost is null) continue;
            // The quest is passed along as the owner of the boost, and Complete hands the same
            // object to RemoveAllBoosts to lift them.
            if (ControllerGame.StationManager?.GetStation(entry.stationId) is { } station) station.AddBoost(entry.Boost, quest);
            else Engine.Diagnostics.Log.Warning(UnknownBoostStation + entry.stationId, this);
        }
    }

    private void OnStatsChanged()
    {
        if (_quests is null) return;
        // Rewards of quests that end in the same pass are added up, so 200 and 300 become one
        // payment of 500 and one camera move.
        var reward = 0;
        for (var i = _quests.Count - 1; i >= 0; i--)
        {
            var quest = _quests[i];
            // Products that guests gave up on are taken off the total. With 8 ordered, 6 handed
            // over and 2 forgiven, the total falls to 6 and the quest completes, but as failed, so
            // it adds no reward.
            if (quest is null || quest.Completed || !quest.TryToComplete(ControllerGame.Level?.Stats)) continue;
            Complete(quest);
            // A crisis is paid for serving it, not for waiting until its guests gave up.
            if (quest.Failed) Engine.Diagnostics.Log.Info(CrisisFailed + quest.Def, this);
            else reward += quest.Def?.RewardMoney() ?? 0;
        }
        if (reward > 0) PayReward(reward);
    }

    // Apart, so the check above (run on every change of the stats) makes no closure when nothing is paid.
    private void PayReward(int reward) => Tasks.Run(() => AddRewardMoney(reward), this);

    /// <summary>
    /// The flags are set before the calls that follow, so if one of those leads back to
    /// OnStatsChanged, this quest is passed over and not paid twice. Expects a quest with a
    /// definition.
    /// </summary>
    private void Complete(QuestData quest)
    {
        var def = quest.Def!;
        def.timeCompleted = ControllerGame.GameTime;
        def.questCopleted = true;
        quest.Completed = true;
        if (def.VignetteEnabled) ControllerGame.UI?.Vignette?.Hide();
        ControllerGame.StationManager?.RemoveAllBoosts(quest);
        if (ControllerGame.Level?.AudioCollection?.Playlist is { Length: > 0 } playlist) AudioMixer.Current.PlayAmbience(playlist, 1f, 0f);
        for (var i = 0; i < Items.Count; i++)
        {
            // Rows are matched by their quest object, as positions in Items need not follow those
            // in _quests. A destroyed row is not hidden but still leaves the list, and the loop
            // stops there, so the shifted indexes do no harm.
            if (!ReferenceEquals(Items[i].Data, quest)) continue;
            if (Items[i].IsAlive()) Items[i].Hide(0f);
            Items.RemoveAt(i);
            break;
        }
    }

    // A negative reward would take money from the player: it is left out of the payment (said when the crisis starts).
    private void SayNegativeRewards(QuestDef def)
    {
        if (def.Rewards is null) return;
        for (var i = 0; i < def.Rewards.Count; i++)
            if (def.Rewards[i] is { Product.IsMoney: true, Amount: < 0 }) Engine.Diagnostics.Log.Warning(NegativeReward + def, this);
    }

    /// <summary>
    /// Shows the pile for about 2 seconds, with the money landing after the first 0.5. Without a
    /// pile nothing is paid and the camera stays put.
    /// </summary>
    private async Task AddRewardMoney(int amount)
    {
        var pile = ControllerGame.GetMoneyStack(QuestMoneyId);
        if (pile is null) return;
        var tutorial = ControllerGame.Tutorial;
        tutorial?.BeginFocus(pile.Transform, Vector3.Zero);
        try
        {
            await Wait.Pooled.Seconds(0.5f, Lifetime);
            // The pile may have been destroyed during the wait.
            if (pile.IsAlive()) pile.AddMoney(amount, null);
            await Wait.Pooled.Seconds(1.5f, Lifetime);
        }
        finally
        {
            // BeginFocus hides the dialogs and holds the camera with no time limit, so EndFocus
            // has to run even when a wait throws.
            if (tutorial.IsAlive()) tutorial!.EndFocus();
        }
    }
}
