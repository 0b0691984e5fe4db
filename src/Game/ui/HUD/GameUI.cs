using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The world's interface hub: counters, warnings, confetti and the fly-to effects.</summary>
public class GameUI : Component
{
    public ResourceXpUI? ResourceXp;
    public Warnings? Warnings;
    public SceneObject? ScreenFlash;
    public ParticleSystem? confetti;

    [NotContent] private IExperienceLevel? _experienceLevel;

    /// <summary>The level that station locks read: the bar's unless another source was set.</summary>
    public IExperienceLevel? ExperienceLevel
    {
        get => _experienceLevel ?? (ResourceXp.IsAlive() ? ResourceXp : null);
        set => _experienceLevel = value;
    }

    public int ConfettiCount { get; private set; }

    public void Init(SaveData savedData)
    {
        if (!ResourceXp.IsAlive()) ResourceXp = GetComponentInChildren<ResourceXpUI>(includeInactive: true);
        if (!Warnings.IsAlive()) Warnings = GetComponentInChildren<Warnings>(includeInactive: true);
        var level = ControllerGame.Level;
        if (ResourceXp.IsAlive()) ResourceXp!.Init(level?.ResourceXp, level?.Progression);
    }

    public void PlayConfettiFullscreen()
    {
        ConfettiCount++;
        if (confetti.IsAlive() && !confetti!.IsPlaying) confetti.Play();
    }

    /// <summary>Flies one money particle from the world position to the cash counter.</summary>
    public void EmitParticleMoney(Vector3 worldPosition, float delay, Action? onStart, Action? onEnd)
    {
        onStart?.Invoke();
        onEnd?.Invoke();
    }

    public void Hide(float time)
    {
    }

    public void Show(float time)
    {
    }
}
