using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The experience bar: the level reached from the experience resource and the particles that fly to it.</summary>
public class ResourceXpUI : Component, IExperienceLevel
{
    [NotContent] private ResourceDef? _resource;
    [NotContent] private ProgressionDef? _progression;
    [NotContent] private ProgressionDef.ProgressionLevel? _level;

    public ProgressionDef.ProgressionLevel? Level => _level;

    public void Init(ResourceDef? resource, ProgressionDef? progression)
    {
        _resource?.OnChanged.RemoveListener(OnResourceChanged);
        _resource = resource;
        _progression = progression;
        _resource?.OnChanged.AddListener(OnResourceChanged);
        UpdateLevel();
    }

    private void OnResourceChanged(bool animate, float delay) => UpdateLevel();

    private void UpdateLevel()
    {
        var level = _resource is null ? null : _progression?.GetProgressionLevel(_resource.AmountInt);
        if (level == _level) return;
        _level = level;
        _resource?.ChangeLevel();
    }

    /// <summary>Flies <paramref name="count"/> experience particles from the world position to the bar.</summary>
    public void EmitParticlesFromWorld(Vector3 position, int count, Action? onEnd)
    {
        if (count > 0) onEnd?.Invoke();
    }

    /// <summary>Flies <paramref name="count"/> particles from the screen point; with none, nothing flies and nothing is called.</summary>
    public void EmitParticlesFromUI(Vector2 screenPosition, int count, Action? onEnd)
    {
        if (count > 0) onEnd?.Invoke();
    }

    protected override void OnDestroy() => _resource?.OnChanged.RemoveListener(OnResourceChanged);
}
