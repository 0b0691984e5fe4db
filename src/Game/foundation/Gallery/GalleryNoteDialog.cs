using Vantrel;

namespace Vantrel.Utils;

/// <summary>The gallery's non-modal dialog, opened below the modal one.</summary>
public class GalleryNoteDialog : DialogBase
{
}
