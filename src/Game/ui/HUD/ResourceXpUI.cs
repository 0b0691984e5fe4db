using System.Globalization;
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The experience bar: the whole experience over the level's target, and the player's level that follows the shown value.</summary>
public class ResourceXpUI : ResourceUI, IExperienceLevel
{
    public const float LEVEL_UP_DELAY = 2f;
    public const float PARTICLE_SPREAD = 0.4f;
    public const string POOL_KEY_XP = "ParticleXp";

    public Text? textLevel;
    public Image? progress;
    public ProgressionDef? ProgressionDef;

    /// <summary>Only the HUD's own bar asks for the level-up dialog; a second bar (the world map's) just raises the event.</summary>
    public bool requestsLevelUp = true;

    private ProgressionDef.ProgressionLevel? _level;
    private string? _levelText;
    private int _levelTextNumber = -1;
    private string? _xpText;
    private float _xpTextKey = float.NaN;
    private int _xpTextTarget;
    private Action? _onXpCollect;
    private Action? _onXpCollectFinish;

    /// <summary>The player's level record; none before the first lookup.</summary>
    public ProgressionDef.ProgressionLevel? Level
    {
        get => _level;
        set => _level = value;
    }

    public override void Init()
    {
        if (_level is null && ProgressionDef is not null && Resource is not null)
            _level = ProgressionDef.GetProgressionLevel(Resource.AmountInt);
        base.Init();
    }

    /// <summary>Binds another table and resource and looks the level up afresh.</summary>
    public void Init(ResourceDef? resourceDef, ProgressionDef? progressionDef)
    {
        ProgressionDef = progressionDef;
        Resource = resourceDef;
        _level = null;
        Init();
    }

    public override void UpdateValue(float value)
    {
        _value = value;
        var rounded = RoundToEven(value);
        if (ProgressionDef is not null && Resource is not null
            && (_level is null || rounded < _level.sourceXP || rounded >= _level.TargetXP))
        {
            var previous = _level;
            var next = ProgressionDef.GetProgressionLevel(rounded);
            _level = next;
            if (next is not null && !ReferenceEquals(next, previous))
            {
                Resource.ChangeLevel();
                if (previous is not null && requestsLevelUp) ControllerGame.UI?.LevelUp(LEVEL_UP_DELAY);
            }
        }
        if (_level is { } level)
        {
            if (progress is not null) progress.FillAmount = level.GetPercent(value);
            if (text is not null) SetXpText(value, level.TargetXP);
            if (textLevel is not null)
            {
                textLevel.Enabled = true;
                if (_levelTextNumber != level.Level)
                {
                    _levelTextNumber = level.Level;
                    _levelText = string.Format(CultureInfo.CurrentCulture, "{0}", level.Level);
                }
                textLevel.Value = _levelText!;
            }
        }
        else
        {
            if (progress is not null) progress.FillAmount = 0f;
            SetText(text, value);
            if (textLevel is not null) textLevel.Enabled = false;
        }
    }

    /// <summary>Test click: one experience point in debug builds.</summary>
    public override void OnClick()
    {
        if (Debug.IsDebugBuild) Resource?.Add(1f, false, 0f);
    }

    /// <summary>Flies <paramref name="count"/> experience particles from a screen point, all started within 0.4 s.</summary>
    public void EmitParticlesFromUI(Vector2 screenPoint, int count, Action? OnEnd) => Emit(screenPoint, default, true, count, OnEnd);

    /// <summary>Flies <paramref name="count"/> experience particles from a world point, all started within 0.4 s.</summary>
    public void EmitParticlesFromWorld(Vector3 worldPoint, int count, Action? OnEnd) => Emit(default, worldPoint, false, count, OnEnd);

    private void Emit(Vector2 screenPoint, Vector3 worldPoint, bool fromScreen, int count, Action? onEnd)
    {
        var ui = ControllerGame.UI;
        if (ui is null || count <= 0) return;
        _onXpCollect ??= () => ControllerGame.Level?.AudioCollection?.XpCollect.Play();
        for (var i = 0; i < count; i++)
        {
            var delay = i * PARTICLE_SPREAD / count;
            Action? end = null;
            if (i == count - 1)
            {
                _onXpCollectFinish ??= () => ControllerGame.Level?.AudioCollection?.XpCollectFinish.Play();
                end = onEnd is null ? _onXpCollectFinish : () =>
                {
                    _onXpCollectFinish();
                    onEnd();
                };
            }
            if (fromScreen) ui.EmitParticleXp(screenPoint, delay, _onXpCollect, end);
            else ui.EmitParticleXp(worldPoint, delay, _onXpCollect, end);
        }
    }

    // Rebuilt only when the shown pair changes, so a bar at rest costs nothing a frame.
    private void SetXpText(float value, int target)
    {
        var key = MathF.Round(value, MidpointRounding.ToEven);
        if (key == _xpTextKey && target == _xpTextTarget && ReferenceEquals(text!.Value, _xpText)) return;
        _xpTextKey = key;
        _xpTextTarget = target;
        _xpText = Format(value) + "/" + Format(target);
        text!.Value = _xpText;
    }

    private static int RoundToEven(float value) => Requirement.RoundToEven(value);
}
