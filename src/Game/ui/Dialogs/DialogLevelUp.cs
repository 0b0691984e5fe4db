using Vantrel;

namespace Vantrel.Idle;

/// <summary>The level-up dialog: shows the level current when it opens.</summary>
public class DialogLevelUp : DialogBase
{
    /// <summary>The level the dialog shows.</summary>
    public ProgressionDef.ProgressionLevel? Level { get; private set; }

    public void Init(ProgressionDef.ProgressionLevel? level)
    {
        Level = level;
        Init();
    }
}
