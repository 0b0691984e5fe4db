using Engine;

namespace Vantrel.Idle;

/// <summary>Shows or hides a group of objects when a collider with the given tag enters or leaves the trigger.</summary>
public class ObjectHider : Component
{
    public enum Action
    {
        NONE = 0,
        HIDE_TARGETS = 1,
        SHOW_TARGETS = 2,
    }

    public bool VisibleOnAwake;
    public List<SceneObject> Targets = new();
    public string triggeredBy = "";
    public Action ActionOnEnter;
    public Action ActionOnExit;

    protected override void Awake() => SetTargets(VisibleOnAwake);

    protected override void OnTriggerEnter(Collider other) => Apply(other, ActionOnEnter);

    protected override void OnTriggerExit(Collider other) => Apply(other, ActionOnExit);

    // Each tagged collider acts on its own: nobody counts who is still inside.
    private void Apply(Collider other, Action action)
    {
        if (!other.IsAlive() || !other.SceneObject.CompareTag(triggeredBy)) return;
        switch (action)
        {
            case Action.HIDE_TARGETS: SetTargets(false); break;
            case Action.SHOW_TARGETS: SetTargets(true); break;
        }
    }

    private void SetTargets(bool active)
    {
        for (var i = 0; i < Targets.Count; i++)
            if (Targets[i].IsAlive()) Targets[i].SetActive(active);
    }
}
