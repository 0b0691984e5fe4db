using Vantrel;

namespace Vantrel.Utils;

/// <summary>The gallery's modal dialog (its template carries the look).</summary>
public class GalleryModalDialog : DialogBase
{
}
