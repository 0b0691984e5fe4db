using Engine;

/// <summary>Raises its enter event when the first collider comes in and its exit event when the last one leaves.</summary>
public class OnTriggerHandler : Component
{
    public GameEvent OnEnter = new();
    public GameEvent OnExit = new();
    [NotContent] public int count;

    protected override void OnTriggerEnter(Collider other)
    {
        if (count == 0) OnEnter.Invoke();
        count++;
    }

    protected override void OnTriggerExit(Collider other)
    {
        count--;
        if (count == 0) OnExit.Invoke();
    }
}
