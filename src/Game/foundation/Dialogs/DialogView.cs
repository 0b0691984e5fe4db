using Engine;
using Vantrel.Utils;

namespace Vantrel;

/// <summary>
/// The dialog host: makes dialogs from the pooler, keeps them in opening order, shows the next waiting one,
/// lays the modal shade behind the modal ones and routes the back key and clicks on the shade.
/// </summary>
public class DialogView : BaseBehaviour, IDialogView
{
    private const string ErrorPrefix = "$Dialog# ";
    private const float ShadeFade = 0.5f;
    private const float LayerFade = 0.2f;

    /// <summary>Raised when a dialog enters or leaves the list, and at the end of <see cref="Clear"/>.</summary>
    public readonly GameEvent OnDialogUpdate = new();

    public Image? shade;
    public RectTransform? dialogHolder;

    private readonly List<DialogBase> activeDialog = new();
    private CanvasGroup? _canvasGroup;

    public bool IsVisible { get; private set; }

    /// <summary>True from a <see cref="Hide"/> until the next <see cref="Show"/>; a layer never hidden is on screen.</summary>
    public bool IsLayerHidden { get; private set; }

    public bool HasDialogs => activeDialog.Count > 0;

    /// <summary>How many dialogs are open (without copying the list).</summary>
    public int DialogCount => activeDialog.Count;

    public List<DialogBase> ActiveDialogs => new(activeDialog);

    // Replaces the base creation step: the host keeps no cached rectangle.
    protected override void Awake()
    {
        _canvasGroup = GetComponent<CanvasGroup>();
        if (shade is not null)
        {
            shade.SceneObject.SetActive(false);
            if (shade.GetComponent<DialogShade>() is null) shade.SceneObject.AddComponent<DialogShade>().view = this;
        }
    }

    protected override void Update()
    {
        if (Input.BackPressed) OnBackPress();
    }

    public T? AddDialog<T>(Action<T>? initDelegate, bool toBack = false, bool allowDuplicates = false) where T : DialogBase
    {
        if (!allowDuplicates && GetDialog<T>() is not null) return null;
        var dialog = Pooler.Spawn<T>(dialogHolder);
        if (dialog is null)
        {
            Engine.Diagnostics.Log.Error(ErrorPrefix + "Cannot instantiate dialog of type " + typeof(T).FullName, this);
            return null;
        }
        if (toBack) dialog.Transform.SetAsFirstSibling();
        dialog.dialogView = this;
        initDelegate?.Invoke(dialog);
        return dialog;
    }

    public T? GetDialog<T>() where T : DialogBase
    {
        for (var i = 0; i < activeDialog.Count; i++)
            if (activeDialog[i] is T t) return t;
        return null;
    }

    public void Show() => SetLayerVisible(true);

    public void Hide() => SetLayerVisible(false);

    private void SetLayerVisible(bool visible)
    {
        if (_canvasGroup is null) return;
        IsVisible = visible;
        IsLayerHidden = !visible;
        Tweens.Kill(_canvasGroup);
        Tweens.To(_canvasGroup, g => g.Alpha, (g, a) => g.Alpha = a, visible ? 1f : 0f, LayerFade);
        if (activeDialog.Count > 0) activeDialog[^1].OnVisibilityChange(visible);
    }

    public void HideDialogs()
    {
        var snapshot = ListPool<DialogBase>.Get();
        snapshot.AddRange(activeDialog);
        for (var i = snapshot.Count - 1; i >= 0; i--) snapshot[i].Hide();
        ListPool<DialogBase>.Release(snapshot);
    }

    /// <summary>Destroys (immediate) or hides every listed dialog, then resets the shade at once.</summary>
    public void Clear(bool immediate)
    {
        if (immediate)
        {
            while (activeDialog.Count > 0) activeDialog[0].Destroy();
        }
        else
        {
            HideDialogs();
        }
        OnDialogUpdate.Invoke();
        if (shade is null) return;
        Tweens.Kill(shade);
        shade.SetAlpha(0f);
        shade.SceneObject.SetActive(false);
    }

    public bool OnBackPress()
    {
        for (var i = activeDialog.Count - 1; i >= 0; i--)
        {
            var dialog = activeDialog[i];
            if (dialog.State == DialogState.OPEN && dialog.OnBackPress()) return true;
        }
        return false;
    }

    public void OnShadeClick()
    {
        var snapshot = ListPool<DialogBase>.Get();
        snapshot.AddRange(activeDialog);
        for (var i = snapshot.Count - 1; i >= 0; i--)
            if (snapshot[i].State == DialogState.OPEN) snapshot[i].OnShadeClick();
        ListPool<DialogBase>.Release(snapshot);
    }

    public void OnShadePress(PointerEventData data)
    {
        var snapshot = ListPool<DialogBase>.Get();
        snapshot.AddRange(activeDialog);
        for (var i = snapshot.Count - 1; i >= 0; i--)
            if (snapshot[i].State == DialogState.OPEN) snapshot[i].OnShadePress(data);
        ListPool<DialogBase>.Release(snapshot);
    }

    /// <summary>Stops the host's work and closes every dialog at once, leaving the shade hidden.</summary>
    public void Destroy()
    {
        StopAllRoutines();
        OnDialogUpdate.RemoveAllListeners();
        if (shade is not null) Tweens.Kill(shade);
        Clear(true);
    }

    public void OnInitDialog(DialogBase dialog)
    {
        activeDialog.Add(dialog);
        OnDialogUpdate.Invoke();
        UpdateVisibility();
    }

    public void OnRemoveDialog(DialogBase dialog)
    {
        activeDialog.Remove(dialog);
        OnDialogUpdate.Invoke();
        UpdateVisibility();
    }

    public void UpdateVisibility()
    {
        for (var i = 0; i < activeDialog.Count; i++)
        {
            var dialog = activeDialog[i];
            if (dialog.State != DialogState.CLOSED) continue;
            PlaceShadeBelow(dialog);
            dialog.Show();
            if (dialog.isModal) ShadeShow(0f, dialog.ShadeOpacity);
            else ShadeHide();
            return;
        }
        // Front to back without stopping: with several modal dialogs the shade ends below the oldest.
        var front = true;
        var modalSeen = false;
        for (var i = activeDialog.Count - 1; i >= 0; i--)
        {
            var dialog = activeDialog[i];
            if (dialog.State is not (DialogState.OPEN or DialogState.OPENING)) continue;
            if (dialog.isModal)
            {
                modalSeen = true;
                PlaceShadeBelow(dialog);
                ShadeShow(0f, dialog.ShadeOpacity);
            }
            if (front) dialog.OnMovedToFront();
            else dialog.OnMovedToBack();
            front = false;
        }
        if (!modalSeen) ShadeHide();
    }

    private void PlaceShadeBelow(DialogBase dialog)
    {
        if (shade is null) return;
        shade.Transform.SiblingIndex = Math.Max(0, dialog.Transform.SiblingIndex - 1);
    }

    private void ShadeShow(float delay, float opacity)
    {
        if (shade is null) return;
        shade.SceneObject.SetActive(true);
        Tweens.Kill(shade);
        Tweens.To(shade, s => s.Color.A, (s, a) => s.SetAlpha(a), opacity, ShadeFade).SetDelay(delay);
    }

    private void ShadeHide()
    {
        if (shade is null) return;
        Tweens.Kill(shade);
        var target = shade;
        Tweens.To(shade, s => s.Color.A, (s, a) => s.SetAlpha(a), 0f, ShadeFade)
            .OnComplete(() => target.SceneObject.SetActive(false));
    }
}
