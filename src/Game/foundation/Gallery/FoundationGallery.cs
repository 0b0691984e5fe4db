using System.Collections;
using System.Numerics;
using Engine;
using Vantrel;

namespace Vantrel.Utils;

/// <summary>
/// Drives the foundation gallery scene: a pooled row list, a modal dialog over a non-modal one, buttons in two UI states
/// and a resource counter that keeps flying coins to its icon.
/// </summary>
public class FoundationGallery : Component
{
    public RectTransform? rows;
    public int rowCount = 4;
    public DialogView? dialogs;
    public ButtonBase? disabledButton;
    public GameResourceUI? counter;
    public Vector2 coinStart = new(0.2f, 0.3f);
    public float coinInterval = 1f;

    private readonly GameResource _cash = new() { amount = 1250 };

    protected override void Start()
    {
        if (rows is not null)
            for (var i = 0; i < rowCount; i++) Pooler.Spawn<PoolableUI>("GalleryRow", rows);
        if (dialogs is not null)
        {
            dialogs.Show();
            dialogs.AddDialog<GalleryNoteDialog>(d => d.Init());
            dialogs.AddDialog<GalleryModalDialog>(d => d.Init());
        }
        disabledButton?.SetState(IUIState.UIState.DISABLED);
        if (counter is null) return;
        counter.Init(_cash);
        StartRoutine(FlyCoins(counter));
    }

    private IEnumerator FlyCoins(GameResourceUI view)
    {
        while (true)
        {
            var size = Input.ScreenSize;
            view.EmitFromScreen(new Vector3(size.X * coinStart.X, size.Y * coinStart.Y, 0), 0.8f, 0f, "GalleryCoin",
                amount => _cash.AddAmount(amount), 50, 0f);
            yield return Wait.Pooled.Seconds(coinInterval);
        }
    }
}
