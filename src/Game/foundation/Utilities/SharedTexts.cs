using System.Globalization;

namespace Vantrel.Utils;

/// <summary>
/// Texts that labels show over and over (counts, seconds left), each made once for its key and handed out as the same
/// object after, so a label rewritten all day allocates nothing. Made afresh when the culture changes; at most
/// <see cref="MaxTexts"/> are kept. Keep one per thread: each game (and each test host) runs its frames on its own one.
/// </summary>
internal sealed class SharedTexts
{
    public const int MaxTexts = 4096;

    private readonly Dictionary<long, string> _texts = new();
    private CultureInfo? _culture;

    /// <summary>The text for <paramref name="key"/>, made by <paramref name="make"/> in the current culture the first time.</summary>
    public string Get<TState>(long key, TState state, Func<CultureInfo, TState, string> make)
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, _culture))
        {
            _texts.Clear();
            _culture = culture;
        }
        if (_texts.TryGetValue(key, out var cached)) return cached;
        var made = make(culture, state);
        if (_texts.Count < MaxTexts) _texts[key] = made;
        return made;
    }
}
