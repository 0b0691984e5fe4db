namespace Vantrel.Idle;

/// <summary>A running quest as its guests see it: their orders, the rule they came by and the products they were given.</summary>
public class QuestData
{
    public QuestDef? Def;
    public bool Completed;
    public List<Order> Orders = new();
    public SpawnItem? SpawnItem;
    public int productTransferCount;
}
