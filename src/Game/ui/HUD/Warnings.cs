/*
 * Keeps the active warnings as a list in the order added and runs a warning's action when its id
 * is clicked. Adding, removing, testing and clicking find the entry through IndexOf, so they share
 * one rule for matching ids.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>The clickable warning rows of the interface.</summary>
public class Warnings : Component
{
    private readonly struct Entry
    {
        public readonly string Id;
        public readonly Sprite? Icon;
        public readonly string Text;
        public readonly Action? OnClicked;

        public Entry(string id, Sprite? icon, string text, Action? onClicked)
        {
            Id = id;
            Icon = icon;
            Text = text;
            OnClicked = onClicked;
        }
    }

    private readonly List<Entry> _warnings = new();

    public int Count => _warnings.Count;

    public bool AddWarning(string? id, Sprite? icon, string? text, Action? onClicked)
    {
        // A repeated id is refused and the first warning keeps its icon, text and action. Null and
        // empty count as the same id, so only one warning without an id fits.
        if (string.IsNullOrEmpty(text) || IndexOf(id) >= 0) return false;
        _warnings.Add(new Entry(id ?? "", icon, text, onClicked));
        return true;
    }

    public void RemoveWarning(string? id)
    {
        var index = IndexOf(id);
        if (index >= 0) _warnings.RemoveAt(index);
    }

    public bool HasWarning(string? id) => IndexOf(id) >= 0;

    /// <summary>Drops every row when the HUD is released.</summary>
    public void Destroy() => _warnings.Clear();

    /// <summary>A tap on the row.</summary>
    public void Click(string? id)
    {
        var index = IndexOf(id);
        if (index >= 0) _warnings[index].OnClicked?.Invoke();
    }

    /// <summary>
    /// Ignores case and reads null as empty, so "Fuel" finds "FUEL"; gives -1 when nothing matches.
    /// </summary>
    private int IndexOf(string? id)
    {
        for (var i = 0; i < _warnings.Count; i++)
            if (string.Equals(_warnings[i].Id, id ?? "", StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}
