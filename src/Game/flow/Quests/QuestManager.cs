using Engine;

namespace Vantrel.Idle;

/// <summary>The world's quests, as far as the guest spawners ask them whether ordinary guests may come.</summary>
public class QuestManager : Component
{
    /// <summary>The world's authored quests; may be absent.</summary>
    public QuestCollection? questCollection;

    private List<QuestData>? _quests;

    public List<QuestData>? Quests
    {
        get => _quests;
        set => _quests = value;
    }

    /// <summary>Marks the saved completions; unknown guids are skipped and no flag is cleared.</summary>
    public void Init(List<string>? questsCompleted)
    {
        if (questsCompleted is null || questCollection is null) return;
        for (var i = 0; i < questsCompleted.Count; i++)
            if (questCollection.GetQuestByGuid(questsCompleted[i]) is { } quest) quest.questCopleted = true;
    }

    /// <summary>False while a quest that has not completed holds the ordinary guests; true without quests.</summary>
    public bool IsGuestSpawnEnabled()
    {
        if (_quests is null) return true;
        for (var i = 0; i < _quests.Count; i++)
        {
            var quest = _quests[i];
            if (quest is null || quest.Completed || quest.Def is null) continue;
            if (quest.Def.GuestSpawnModify is QuestDef.QuestGuestSpawning.STOP_SPAWN or QuestDef.QuestGuestSpawning.EXIT_GUESTS) return false;
        }
        return true;
    }
}
