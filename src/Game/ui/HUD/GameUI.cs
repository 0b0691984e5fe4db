using System.Collections;
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The world's heads-up display: counters, side buttons, warnings, vignette, confetti and the fly-to-counter layer.</summary>
public class GameUI : BaseBehaviour
{
    public CanvasGroup? UI;
    public RectTransform? particleHolder;
    public ButtonBase? ButtonSettings;
    public ResourceUI? ResourceMoney;
    public ResourceXpUI? ResourceXp;
    public ParticleSystem? confettiFullScreen;
    public UpgradeButton? ButtonUpgrade;
    public WorldSelectButton? WorldSelectButton;
    public VIPButton? vipButton;
    public WriterButton? writerButton;
    public SceneObject? MoneyParticle;
    public SceneObject? ScreenFlash;
    public readonly Pooler.PoolableTracker particleTracker = new();

    private Warnings? _warnings;
    private Vignette? _vignette;
    private IExperienceLevel? _experienceLevel;
    private Tween _fade;
    [NotContent] private bool _hidden;
    private Action<ButtonBase>? _openSettings;
    private Action<DialogLevelUp>? _initLevelUp;

    public Warnings? Warnings
    {
        // A warnings panel added after the interface was made is found on first use.
        get => _warnings.IsAlive() ? _warnings : _warnings = GetComponentInChildren<Warnings>(includeInactive: true);
        set => _warnings = value;
    }

    public Vignette? Vignette
    {
        get => _vignette;
        set => _vignette = value;
    }

    /// <summary>The level that station locks and experience conditions read: the bar's unless another source was set.</summary>
    public IExperienceLevel? ExperienceLevel
    {
        get => _experienceLevel ?? (ResourceXp.IsAlive() ? ResourceXp : null);
        set => _experienceLevel = value;
    }

    /// <summary>How many times the confetti was asked for, played or not.</summary>
    public int ConfettiCount { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _warnings ??= GetComponentInChildren<Warnings>(includeInactive: true);
        _vignette ??= GetComponentInChildren<Vignette>(includeInactive: true);
    }

    /// <summary>Binds the counters and buttons to the running world's level.</summary>
    public void Init()
    {
        // Lists added under the HUD after it was created are taken up here.
        if (!_warnings.IsAlive()) _warnings = GetComponentInChildren<Warnings>(includeInactive: true);
        if (!_vignette.IsAlive()) _vignette = GetComponentInChildren<Vignette>(includeInactive: true);
        var level = ControllerGame.Level;
        if (ResourceMoney.IsAlive()) ResourceMoney!.Init(level?.ResourceCash);
        if (ResourceXp.IsAlive()) ResourceXp!.Init(level?.ResourceXp, level?.Progression);
        if (ButtonUpgrade.IsAlive()) ButtonUpgrade!.Init(level?.UpgradesCollection, level?.ResourceCash);
        if (WorldSelectButton.IsAlive()) WorldSelectButton!.Init(level?.UpgradesCollection);
        if (vipButton.IsAlive()) vipButton!.Init();
        if (writerButton.IsAlive()) writerButton!.Init();
        if (ButtonSettings.IsAlive())
        {
            _openSettings ??= OpenSettings;
            ButtonSettings!.OnClicked.RemoveListener(_openSettings);
            ButtonSettings.OnClicked.AddListener(_openSettings);
        }
        if (_vignette.IsAlive()) _vignette!.Init();
    }

    /// <summary>The world start passes its saved game; the HUD reads the world through the level instead.</summary>
    public void Init(SaveData savedData) => Init();

    /// <summary>Releases what <see cref="Init()"/> bound; particles in flight go back to their pool without their callbacks.</summary>
    public void Destroy()
    {
        particleTracker.Destroy();
        if (ButtonSettings.IsAlive() && _openSettings is not null) ButtonSettings!.OnClicked.RemoveListener(_openSettings);
        if (_warnings.IsAlive()) _warnings!.Destroy();
        if (_vignette.IsAlive()) _vignette!.Destroy();
        if (ButtonUpgrade.IsAlive()) ButtonUpgrade!.Destroy();
        if (WorldSelectButton.IsAlive()) WorldSelectButton!.Destroy();
        if (vipButton.IsAlive()) vipButton!.Destroy();
        if (writerButton.IsAlive()) writerButton!.Destroy();
    }

    /// <summary>The HUD is fading or faded out (an intro or a camera zone hid it): nothing on it can be seen.</summary>
    public bool IsHidden => UI is not null && _hidden;

    public void Hide(float time) => FadeTo(0f, time);

    public void Show(float time) => FadeTo(1f, time);

    // A new fade replaces the running one, so the intro's instant hide is not undone by a zone's slower show.
    private void FadeTo(float alpha, float time)
    {
        if (UI is null) return;
        _hidden = alpha <= 0f;
        _fade.Kill();
        if (time <= 0f) UI.Alpha = alpha;
        else _fade = UI.FadeTo(alpha, time);
    }

    public void OpenUpgradeDialog() => Controller.DialogView?.AddDialog<DialogUpgrade>(static d => d.Init());

    public void OpenPlayerChangeDialog() =>
        Controller.DialogView?.AddDialog<DialogPlayerChange>(static d => d.Init(ControllerGame.Level?.PlayerCollection));

    public void OpenWorldSelectDialog() => Controller.DialogView?.AddDialog<DialogWorldSelector>(static d => d.Init());

    public void OpenSettings(ButtonBase? button) => Controller.DialogView?.AddDialog<DialogSettings>(static d => d.Init());

    /// <summary>Opens the level-up dialog after <paramref name="delay"/> seconds, showing the level current then.</summary>
    public void LevelUp(float delay) => StartRoutine(LevelUpAfter(delay));

    private IEnumerator LevelUpAfter(float delay)
    {
        if (delay > 0f) yield return Wait.Pooled.Seconds(delay);
        _initLevelUp ??= dialog => dialog.Init(ResourceXp.IsAlive() ? ResourceXp!.Level : ExperienceLevel?.Level);
        Controller.DialogView?.AddDialog(_initLevelUp);
    }

    public void PlayConfettiFullscreen()
    {
        ConfettiCount++;
        if (confettiFullScreen.IsAlive() && !confettiFullScreen!.IsPlaying) confettiFullScreen.Play();
    }

    /// <summary>Flies one money particle from a world point to the cash counter.</summary>
    public void EmitParticleMoney(Vector3 source, float delay, Action? callbackStart, Action? callbackEnd)
    {
        if (!ResourceMoney.IsAlive() || MoneyParticle is null) return;
        var target = ResourceMoney!.ParticleTarget;
        var rect = target.IsAlive() ? target!.rectTransform : ResourceMoney.rectTransform;
        if (rect is null || !WorldToLocal(source, out var local)) return;
        EmitParticle(MoneyParticle.Name, rect, local, delay, callbackStart, callbackEnd, target);
    }

    /// <summary>Flies one experience particle from a screen point to the experience bar.</summary>
    public void EmitParticleXp(Vector2 source, float delay, Action? callbackStart, Action? callbackEnd)
    {
        if (XpTarget(out var rect, out var target) && ScreenToLocal(source, out var local))
            EmitParticle(ResourceXpUI.POOL_KEY_XP, rect!, local, delay, callbackStart, callbackEnd, target);
    }

    /// <summary>Flies one experience particle from a world point to the experience bar.</summary>
    public void EmitParticleXp(Vector3 source, float delay, Action? callbackStart, Action? callbackEnd)
    {
        if (XpTarget(out var rect, out var target) && WorldToLocal(source, out var local))
            EmitParticle(ResourceXpUI.POOL_KEY_XP, rect!, local, delay, callbackStart, callbackEnd, target);
    }

    /// <summary>Spawns one pooled particle under the particle layer, flying from <paramref name="source"/> to the target's place.</summary>
    public void EmitParticle(string key, RectTransform target, Vector2 source, float delay, Action? callbackStart, Action? callbackEnd,
        ParticleTargetUI? particleTargetUI)
    {
        try
        {
            if (particleHolder is null || !target.IsAlive()) return;
            if (!particleHolder.ScreenPointToLocal(target.GetScreenRect().Center, out var to)) return;
            var particle = Pooler.Spawn<WorldToUIParticle>(key, particleHolder, particleTracker);
            particle?.Init(delay, source, to, callbackStart, callbackEnd, particleTargetUI);
        }
        catch (Exception)
        {
            // A particle is decoration: a failed one flies nowhere and calls nothing.
        }
    }

    private bool XpTarget(out RectTransform? rect, out ParticleTargetUI? target)
    {
        target = ResourceXp.IsAlive() ? ResourceXp!.ParticleTarget : null;
        rect = target.IsAlive() ? target!.rectTransform : ResourceXp.IsAlive() ? ResourceXp!.rectTransform : null;
        return rect is not null;
    }

    private bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return particleHolder is not null && particleHolder.ScreenPointToLocal(screen, out local);
    }

    private bool WorldToLocal(Vector3 world, out Vector2 local)
    {
        local = default;
        if (Camera.Main is not { } camera) return false;
        var screen = camera.WorldToScreenPoint(world);
        return ScreenToLocal(new Vector2(screen.X, screen.Y), out local);
    }

    protected override void OnDestroy()
    {
        _fade.Kill();
        base.OnDestroy();
    }
}
