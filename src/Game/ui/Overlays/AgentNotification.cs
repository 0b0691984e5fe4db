using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>Short notification rows over an agent or a station model, each shown for a while.</summary>
public class AgentNotification : Component
{
    [NotContent] private Camera? MainCamera;
    public Transform? Content;
    /// <summary>The colour that this overlay's rows give the texts' colour tags.</summary>
    public Color rowColor = AgentNotificationItem.DefaultColor;
    [NotContent] private readonly Pooler.PoolableTracker items = new();
    [NotContent] private readonly List<string> _rows = new();

    /// <summary>How many texts <see cref="Rows"/> keeps, newest last.</summary>
    public const int RowsKept = 16;

    /// <summary>The texts of the latest rows, as shown (colour tags filled in), oldest first.</summary>
    public IReadOnlyList<string> Rows => _rows;

    /// <summary>The rows now present.</summary>
    public int Count => items.Count;

    public void Init()
    {
        MainCamera = Camera.Main;
        // An empty overlay stays switched off: its canvas would be laid out and walked every frame for nothing.
        if (items.Count == 0) SceneObject.SetActive(false);
    }

    public void AddNotification(Sprite? image, string? text, float time)
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        var row = Pooler.Spawn<AgentNotificationItem>(Content ?? Transform, items);
        string shown;
        if (row is not null)
        {
            row.colorAddition = rowColor;
            shown = row.Init(image, text, time).Text;
        }
        else shown = AgentNotificationItem.ColorTags(text, rowColor);
        if (_rows.Count == RowsKept) _rows.RemoveAt(0);
        _rows.Add(shown);
    }

    /// <summary>Takes every row away and forgets the texts shown, as a new overlay has none.</summary>
    public void Clear()
    {
        items.Destroy();
        _rows.Clear();
    }

    protected override void LateUpdate()
    {
        if (items.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera.IsAlive()) CameraFacing.Face(Transform, MainCamera!);
    }

    protected override void OnDestroy() => items.Destroy();
}
