using Engine.Diagnostics;
using Engine.Platform;
using Engine.UI;

/// <summary>Puts text on the system clipboard, unchanged; failures are logged, never raised.</summary>
public static class ClipboardUtility
{
    public static void CopyToClipboard(string text)
    {
        try
        {
            Clipboard.Text = text;
        }
        catch (ClipboardException e)
        {
            Log.Error("Error copying to clipboard: " + e.Message);
        }
        catch (Exception e)
        {
            Log.Error("Exception occurred while copying to clipboard: " + e.Message);
        }
    }
}
