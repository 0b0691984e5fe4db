using Vantrel;

namespace Vantrel.Idle;

/// <summary>The settings dialog: sound, music and haptics.</summary>
public class DialogSettings : DialogBase
{
}
