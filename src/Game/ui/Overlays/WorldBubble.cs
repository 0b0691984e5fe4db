using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A bubble that stands in the world over something (a cash pile): hidden until switched on, pops in and out, faces the camera.</summary>
public class WorldBubble : Component
{
    public const float ShowTime = 0.8f;
    public const float HideTime = 0.3f;

    /// <summary>An optional label for the amount its owner holds (a pile's money).</summary>
    public Text? amountText;

    [NotContent] private Camera? MainCamera;
    [NotContent] private Vector3 _targetScale = new(0.01f);
    [NotContent] private bool _isActive;
    [NotContent] private float _shownAmount = float.NaN;
    [NotContent] private readonly Action _onHidden;

    public WorldBubble() => _onHidden = OnHidden;

    /// <summary>Whether the bubble was last switched on; written only by the bubble.</summary>
    public bool IsActive => _isActive;

    protected override void Awake()
    {
        MainCamera = Camera.Main;
        _targetScale = new Vector3(0.01f);
        // A bubble authored inactive first wakes when it is switched on: that must not switch it off again.
        if (!_isActive) SceneObject.SetActive(false);
    }

    /// <summary>Nothing when already so; showing pops it in after the delay, hiding shrinks it away and then switches it off.</summary>
    public void SetActive(bool active, float delay)
    {
        if (active == _isActive) return;
        _isActive = active;
        Tweens.Kill(Transform);
        if (active)
        {
            SceneObject.SetActive(true);
            Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(Transform, _targetScale, ShowTime).SetEase(Ease.OutElastic).SetDelay(delay);
        }
        else Tweens.Scale(Transform, Vector3.Zero, HideTime).SetEase(Ease.InBack).SetDelay(delay).OnComplete(_onHidden);
    }

    /// <summary>Writes the amount in short form on the label, when there is one.</summary>
    public void SetAmount(float amount)
    {
        if (amountText is null || amount == _shownAmount) return;
        _shownAmount = amount;
        amountText.Value = AmountText(amount, amountText.Value);
    }

    // A pile's money changes with every bill: the short texts are made once and shared, and an unchanged one is kept.
    // Per thread, as each game (and each test host) runs its frames on its own one.
    [ThreadStatic] private static Dictionary<string, string>? _texts;
    [ThreadStatic] private static System.Globalization.CultureInfo? _textsCulture;
    private const int MaxTexts = 4096;

    /// <summary>The short text of an amount, the shown one when it reads the same.</summary>
    public static string AmountText(float amount, string shown)
    {
        Span<char> buffer = stackalloc char[64];
        if (!Utilities.TryWriteShortFormat(amount, buffer, out var written)) return Utilities.ToShortFormat(amount);
        var text = buffer[..written];
        if (text.SequenceEqual(shown)) return shown;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var texts = _texts ??= new Dictionary<string, string>();
        if (!ReferenceEquals(culture, _textsCulture))
        {
            texts.Clear();
            _textsCulture = culture;
        }
        if (texts.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out var cached)) return cached;
        var made = text.ToString();
        if (texts.Count < MaxTexts) texts[made] = made;
        return made;
    }

    private void OnHidden()
    {
        SceneObject.SetActive(false);
        Transform.LocalScale = _targetScale;
    }

    protected override void LateUpdate()
    {
        if (!MainCamera.IsAlive()) MainCamera = Camera.Main;
        if (MainCamera.IsAlive()) CameraFacing.Face(Transform, MainCamera!);
    }

    protected override void OnDestroy() => Tweens.Kill(Transform);
}
