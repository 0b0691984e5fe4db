using Engine;

namespace Vantrel.Idle;

public partial class ControllerGame
{
    /// <summary>Writes the pending save of the registered world once, after every late update of the frame.</summary>
    internal void WriteIfMarked()
    {
        if (!_markedForSaving) return;
        if (_worldId.Length == 0)
        {
            ClearSaveMark();
            return;
        }
        WriteSave();
    }

    // The window losing focus or closing may be the last moment the game gets: write whether asked or not.
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && Instance == this) WriteNow();
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this) WriteNow();
    }

    private void WriteNow()
    {
        if (_worldId.Length == 0) return;
        WriteSave();
    }

    private void WriteSave()
    {
        var data = BuildSaveData();
        var store = Instance?._saveGame;
        if (store.IsAlive())
        {
            store!.SaveGlobal(data.Global);
            store.SaveWorld(data.World);
        }
        ClearSaveMark();
    }

    private void ClearSaveMark()
    {
        _saveSources.Clear();
        _markedForSaving = false;
    }

    /// <summary>Both records built afresh from the running world.</summary>
    public SaveData BuildSaveData()
    {
        var global = new SaveDataGlobal
        {
            Version = SaveData.VERSION,
            WorldId = _worldId,
            // Without a global controller (a world started on its own) the loaded switches are kept.
            HasSound = Controller.Audio?.HasSound ?? _loadedSwitches.HasSound,
            HasMusic = Controller.Audio?.HasMusic ?? _loadedSwitches.HasMusic,
            HasHaptic = Controller.Haptic?.HasHaptic ?? _loadedSwitches.HasHaptic,
            CanSwitchWorld = CanSwitchWorlds,
            HasSwitchWorld = HasSwitchWorlds,
            GlobalCash = _loadedGlobalCash,
        };
        var world = new SaveDataWorld
        {
            Id = _worldId,
            Customers = _level?.ResourceCustomers?.AmountInt ?? 0,
            UpgradeCount = _level?.ResourceUpgradeCount?.AmountInt ?? 0,
        };
        var cash = _level?.ResourceCash?.Amount ?? 0f;
        if (_level is { isGlobalCash: true }) global.GlobalCash = cash;
        world.Cash = cash;
        world.Xp = _level?.ResourceXp?.AmountInt ?? 0;
        global.GameTime = GameTime;

        if (Player is { } player) player.SavePopulate(world);
        _stationManager?.SavePopulate(world);
        world.MoneyStacks = SaveMoneyStacks();
        world.TasksCompleted = SaveTasksCompleted();
        world.QuestsCompleted = SaveQuestsCompleted();
        if (_agentManager.IsAlive()) _agentManager!.SavePopulate(world);
        world.Stats = SaveStats();
        return new SaveData { Global = global, World = world };
    }

    // Every pile with an id, shown or hidden: a pile inactive at save time keeps its money.
    private static List<SaveMoneyStack> SaveMoneyStacks()
    {
        var list = new List<SaveMoneyStack>();
        foreach (var pile in SceneObject.FindAll<MoneyStack>(includeInactive: true))
            if (!string.IsNullOrEmpty(pile.Id)) list.Add(new SaveMoneyStack { Id = pile.Id, Amount = pile.Money });
        return list;
    }

    private List<string> SaveTasksCompleted()
    {
        var list = new List<string>();
        var tasks = _taskManager.IsAlive() ? _taskManager!.taskCollection?.Tasks : null;
        if (tasks is null) return list;
        for (var i = 0; i < tasks.Count; i++)
            if (tasks[i] is { taskCompleted: true, guid: { Length: > 0 } guid }) list.Add(guid);
        return list;
    }

    private List<string> SaveQuestsCompleted()
    {
        var list = new List<string>();
        var quests = _questManager.IsAlive() ? _questManager!.questCollection?.Quests : null;
        if (quests is null) return list;
        for (var i = 0; i < quests.Count; i++)
            if (quests[i] is { questCopleted: true, UniqueId: { Length: > 0 } guid }) list.Add(guid);
        return list;
    }

    private List<SaveStat> SaveStats()
    {
        var list = new List<SaveStat>();
        if (_level?.Stats is not { } stats) return list;
        foreach (var pair in stats.StatsDict) list.Add(new SaveStat { type = pair.Key, value = pair.Value });
        return list;
    }
}

/// <summary>The late phase in which the registered world writes the saves asked for during the frame.</summary>
internal sealed class WorldSaveSystem : IPostLateSystem
{
    public int Order => 0;

    public void PostLateTick() => ControllerGame.Instance?.WriteIfMarked();
}
