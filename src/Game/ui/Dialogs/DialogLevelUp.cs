using System.Globalization;
using Engine;
using Vantrel;

namespace Vantrel.Idle;

/// <summary>The level-up dialog: shows the level current when it opens, with that level's texts.</summary>
public class DialogLevelUp : DialogBase
{
    public Text? title;
    public Text? subtitle;
    public Text? level;
    public Text? descriptionTitle;
    public Text? description;

    /// <summary>The level the dialog shows.</summary>
    public ProgressionDef.ProgressionLevel? Level { get; private set; }

    public void Init(ProgressionDef.ProgressionLevel? shown)
    {
        Level = shown;
        if (shown is not null)
        {
            if (title is not null) title.Value = shown.DialogTitle;
            if (subtitle is not null) subtitle.Value = shown.DialogSubtitle;
            if (level is not null) level.Value = string.Format(CultureInfo.CurrentCulture, "{0}", shown.Level);
            if (descriptionTitle is not null) descriptionTitle.Value = shown.DialogDescriptionTitle;
            if (description is not null) description.Value = shown.DialogDescription;
        }
        Init();
    }
}
