using Engine;

namespace Vantrel.Idle;

/// <summary>The world's quests, as far as the guest spawners ask them whether guests may come.</summary>
public class QuestManager : Component
{
    [NotContent] public List<QuestData>? Quests;

    /// <summary>False while a quest that is not completed stops guest spawning or sends guests home; true without quests.</summary>
    public bool IsGuestSpawnEnabled()
    {
        if (Quests is null) return true;
        for (var i = 0; i < Quests.Count; i++)
        {
            var quest = Quests[i];
            if (quest is null || quest.IsCompleted || quest.Def is null) continue;
            if (quest.Def.StopGuestSpawning || quest.Def.SendGuestsHome) return false;
        }
        return true;
    }
}
