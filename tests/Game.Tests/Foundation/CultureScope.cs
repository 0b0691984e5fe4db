/*
 * Switches the current culture for a scope; the field initialiser saves the old one before the
 * constructor body replaces it.
 */
using System.Globalization;

namespace Game.Tests.Foundation;

/// <summary>Pins the current culture until disposed.</summary>
public sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
