using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The capacity sign over a stack: its icon, the count over the capacity, or a full text; rides on top of the stack.</summary>
public class SignMax : Component
{
    public const float ShowTime = 0.8f;
    public const float HideTime = 0.3f;
    public const float RepositionTime = 0.5f;

    public bool positionOnTop = true;
    public Vector3 positionOnTopOffset = new(0f, 0.5f, 0f);
    public SceneObject? progressHolder;
    public Image? icon;
    public Text? progressText;
    public SceneObject? fullText;
    public string? textFull = "FULL";
    private Camera? MainCamera;
    private Vector3 _targetScale = new(0.01f);
    private CapacityDisplay _capacityDisplay = CapacityDisplay.ICON | CapacityDisplay.PROGRESS;
    private int value;
    private int valueMax;

    private Action? _onHidden;
    private Tween _ride;
    private int _shownValue = int.MinValue;
    private int _shownMax = int.MinValue;

    /// <summary>Whether the sign counts as shown (a new sign does not, whatever its authored active state).</summary>
    public bool IsActive { get; private set; }

    protected override void Awake()
    {
        IsActive = false;
        MainCamera = Camera.Main;
        _targetScale = new Vector3(0.01f);
        UpdateDisplaySettings(false);
    }

    protected override void LateUpdate()
    {
        // The camera may come after the sign in its scene, so it is looked for again until there is one.
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (!MainCamera.IsAlive()) return;
        CameraFacing.Face(Transform, MainCamera!);
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);

    public void SetDisplay(CapacityDisplay capacityDisplay)
    {
        _capacityDisplay = capacityDisplay;
        UpdateDisplaySettings(false);
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon is not null) icon.OverrideSprite = sprite;
        UpdateDisplaySettings(false);
    }

    /// <summary>Stores the count and the capacity, redraws, pops in or out, and tells whether the sign is now shown.</summary>
    public bool SetValue(int value, int valueMax)
    {
        this.value = value;
        this.valueMax = valueMax;
        UpdateDisplaySettings(true);
        return IsActive;
    }

    /// <summary>Lifts the sign to the top of its stack (only the height of <paramref name="topPosition"/> counts).</summary>
    public void Reposition(Vector3 topPosition)
    {
        if (!positionOnTop) return;
        // A newer height replaces the ride still under way, so quick changes never stack moves.
        _ride.Kill();
        _ride = Tweens.LocalMove(Transform, positionOnTopOffset + new Vector3(0f, topPosition.Y, 0f), RepositionTime).SetEase(Ease.OutBack);
    }

    public void UpdateDisplaySettings(bool updateActiveState)
    {
        var full = value >= valueMax;
        if (full && Has(CapacityDisplay.FULL))
        {
            fullText?.SetActive(true);
            progressHolder?.SetActive(false);
            if (updateActiveState) SetShown(true);
            return;
        }
        fullText?.SetActive(false);
        var progress = Has(CapacityDisplay.PROGRESS);
        var iconWanted = Has(CapacityDisplay.ICON) && icon is not null && icon.OverrideSprite is not null;
        if (progress || iconWanted)
        {
            progressHolder?.SetActive(true);
            icon?.SceneObject.SetActive(iconWanted);
            if (progressText is not null)
            {
                progressText.SceneObject.SetActive(progress);
                if (progress) WriteProgress(full && Has(CapacityDisplay.PROGRESS_FULL));
            }
            if (updateActiveState) SetShown(true);
            return;
        }
        progressHolder?.SetActive(false);
        if (updateActiveState) SetShown(false);
    }

    private bool Has(CapacityDisplay flag) => (_capacityDisplay & flag) == flag;

    // Writes the text only when it changes, so repeated updates with the same numbers allocate nothing.
    private void WriteProgress(bool showFull)
    {
        if (showFull)
        {
            _shownValue = _shownMax = int.MinValue;
            progressText!.Value = string.IsNullOrEmpty(textFull) ? "FULL" : textFull;
            return;
        }
        if (_shownValue == value && _shownMax == valueMax) return;
        _shownValue = value;
        _shownMax = valueMax;
        progressText!.Value = ProgressText(value, valueMax);
    }

    // Stacks fill and empty all day: each count's text is made once and shared by every sign.
    [ThreadStatic] private static SharedTexts? _progressTexts;

    /// <summary>The count over the capacity as the sign shows it, the same text object each time for the same numbers.</summary>
    public static string ProgressText(int value, int valueMax) =>
        (_progressTexts ??= new SharedTexts()).Get(((long)value << 32) | (uint)valueMax, (value, valueMax),
            static (culture, v) => string.Format(culture, "{0} / {1}", v.value, v.valueMax));

    private void SetShown(bool shown)
    {
        if (shown == IsActive) return;
        IsActive = shown;
        Tweens.Kill(Transform);
        if (shown)
        {
            SceneObject.SetActive(true);
            Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(Transform, _targetScale, ShowTime).SetEase(Ease.OutElastic);
            return;
        }
        _onHidden ??= OnHidden;
        Tweens.Scale(Transform, 0f, HideTime).SetEase(Ease.InBack).OnComplete(_onHidden);
    }

    private void OnHidden()
    {
        SceneObject.SetActive(false);
        Transform.LocalScale = _targetScale;
    }
}
