namespace Vantrel.Idle;

/// <summary>The world's authored quests.</summary>
public class QuestCollection : GuidAsset
{
    public List<QuestDef> Quests = new();

    /// <summary>The first quest whose id matches, ignoring case; none for an empty id.</summary>
    public QuestDef? GetQuest(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        for (var i = 0; i < Quests.Count; i++)
            if (Quests[i] is { } quest && string.Equals(quest.Id, id, StringComparison.InvariantCultureIgnoreCase)) return quest;
        return null;
    }

    public QuestDef? GetQuestByGuid(string? gid)
    {
        if (string.IsNullOrEmpty(gid)) return null;
        for (var i = 0; i < Quests.Count; i++)
            if (Quests[i] is { } quest && string.Equals(quest.UniqueId, gid, StringComparison.InvariantCultureIgnoreCase)) return quest;
        return null;
    }
}
