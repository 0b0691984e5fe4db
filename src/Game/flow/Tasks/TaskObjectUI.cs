using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A task marker inside the upgrade dialog: shown or hidden, nothing more.</summary>
public class TaskObjectUI : PoolableUI, ITaskObject
{
    public string? _id;

    public string Id => _id ?? "";

    protected override void Awake()
    {
        SceneObject.SetActive(false);
        base.Awake();
    }

    // The pool activates what it hands out; a marker stays hidden until its row shows it.
    protected override void OnEnable()
    {
        if (!_showing) SceneObject.SetActive(false);
    }

    [NotContent] private bool _showing;

    public void Show(TaskData taskData)
    {
        _showing = true;
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        _showing = false;
        SceneObject.SetActive(false);
    }

    public override void Destroy()
    {
        _showing = false;
        base.Destroy();
    }
}
