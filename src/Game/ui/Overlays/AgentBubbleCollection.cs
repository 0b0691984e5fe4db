using Engine;

namespace Vantrel.Idle;

/// <summary>One status icon of a bubble and how long it stays; without an icon the bubble hides.</summary>
[Serializable]
public class PersonBubble
{
    public Sprite? Icon;

    /// <summary>Seconds the icon stays; 0 or less keeps it until something replaces or hides it.</summary>
    public float Time;
}

/// <summary>The status icons of one kind of agent or truck, shown by its bubble as its activity changes.</summary>
public class AgentBubbleCollection : DataAsset
{
    public PersonBubble BubbleGatherCompleted = new();
    public PersonBubble BubbleCompleted = new();
    public PersonBubble BubbleExit = new();
    public PersonBubble BubbleSatisfy = new();
    public PersonBubble BubbleCheckout = new();
}
