using Vantrel;

namespace Vantrel.Idle;

/// <summary>The world map.</summary>
public class DialogWorldSelector : DialogBase
{
}
