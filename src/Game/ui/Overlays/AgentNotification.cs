using Engine;

namespace Vantrel.Idle;

/// <summary>Short notification rows over an agent or a station model, each shown for a while.</summary>
public class AgentNotification : Component
{
    public Color rowColor = Color.White;

    private readonly List<string> _rows = new();

    /// <summary>The texts of the rows shown so far, oldest first.</summary>
    public IReadOnlyList<string> Rows => _rows;

    public void Init()
    {
    }

    public void AddNotification(Sprite? image, string? text, float time)
    {
        _rows.Add((text ?? "").Replace("#color", "#" + Hex(rowColor)));
    }

    private static string Hex(Color c) =>
        string.Format("{0:X2}{1:X2}{2:X2}", ToByte(c.R), ToByte(c.G), ToByte(c.B));

    private static int ToByte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
