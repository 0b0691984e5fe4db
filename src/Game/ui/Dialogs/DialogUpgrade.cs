using Vantrel;

namespace Vantrel.Idle;

/// <summary>The upgrade dialog of the world's upgrade tracks.</summary>
public class DialogUpgrade : DialogBase
{
}
