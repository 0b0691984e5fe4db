using System.Collections;
using Engine;

namespace Vantrel.Idle;

/// <summary>Shows its target only while every requirement passes; checked once a second.</summary>
public class VisibiltyRequirements : Component
{
    public const float CheckInterval = 1f;

    public SceneObject? target;
    public List<Requirement> Requirements = new();

    private Routine? _routine;

    protected override void OnEnable()
    {
        if (target is null || Requirements is null || Requirements.Count == 0) return;
        _routine = StartRoutine(CheckRequirements());
    }

    protected override void OnDisable()
    {
        StopRoutine(_routine);
        _routine = null;
    }

    private IEnumerator CheckRequirements()
    {
        while (true)
        {
            if (ControllerGame.Level?.Stats is { } stats && target.IsAlive()) target!.SetActive(AllPass(stats));
            // Counted out frame by frame: a wait object a second would be the world frame's only garbage.
            var next = Time.Now + CheckInterval;
            while (Time.Now < next) yield return null;
        }
    }

    private bool AllPass(Stats stats)
    {
        for (var i = 0; i < Requirements.Count; i++)
        {
            var requirement = Requirements[i];
            if (requirement is null) continue;
            if (!requirement.IsPassed(stats, ControllerGame.GameTime, Requirement.EvaluatorSource.GENERIC)) return false;
        }
        return true;
    }
}
