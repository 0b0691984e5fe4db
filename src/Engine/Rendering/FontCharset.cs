/*
 * Builds the list of supported code points once and keeps a set beside it for quick lookups.
 */
namespace Engine.Rendering;

/// <summary>The characters the game's font is prepared with; others show as '?'.</summary>
public static class FontCharset
{
    public static readonly int[] Codepoints = Build();

    /// <summary>
    /// Must stay below Codepoints: static initialisers run in textual order, and this one reads
    /// that array.
    /// </summary>
    private static readonly HashSet<int> Set = new(Codepoints);

    public static bool Contains(int codepoint) => Set.Contains(codepoint);

    private static int[] Build()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 0x180; c++) list.Add(c);
        // Some of these symbols are already in the ranges above, so duplicates are skipped.
        foreach (var c in "€…•–—‘’“”′″←↑→↓✓✔✕✖★☆♥‰№∞≤≥±×÷") if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }
}
