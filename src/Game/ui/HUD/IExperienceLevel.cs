namespace Vantrel.Idle;

/// <summary>The player's experience level as the interface shows it; station locks compare with it.</summary>
public interface IExperienceLevel
{
    /// <summary>The level record reached; none before the first.</summary>
    ProgressionDef.ProgressionLevel? Level { get; }
}
