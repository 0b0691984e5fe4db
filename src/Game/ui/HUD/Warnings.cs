using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>The lasting, clickable warning rows of the interface, one per caller's id.</summary>
public class Warnings : Component
{
    [NotContent] public List<WarningItem> items = new();

    // Rows of a world without the row's pool still answer, so callers and their clicks behave the same.
    private readonly struct Entry
    {
        public readonly string Id;
        public readonly Action? OnClicked;

        public Entry(string id, Action? onClicked)
        {
            Id = id;
            OnClicked = onClicked;
        }
    }

    [NotContent] private readonly List<Entry> _unpooled = new();

    public int Count => items.Count + _unpooled.Count;

    public void Init()
    {
    }

    public bool AddWarning(string? id, Sprite? icon, string? text, Action? onClicked)
    {
        if (string.IsNullOrEmpty(text) || HasWarning(id)) return false;
        var row = Pooler.Spawn<WarningItem>(Transform);
        if (row is null)
        {
            _unpooled.Add(new Entry(id ?? "", onClicked));
            return true;
        }
        row.Init(this, id, icon, text, onClicked);
        items.Add(row);
        return true;
    }

    public void RemoveWarning(string? id)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (!Same(items[i].Id, id)) continue;
            var row = items[i];
            items.RemoveAt(i);
            row.Destroy();
            return;
        }
        for (var i = 0; i < _unpooled.Count; i++)
        {
            if (!Same(_unpooled[i].Id, id)) continue;
            _unpooled.RemoveAt(i);
            return;
        }
    }

    public bool HasWarning(string? id)
    {
        for (var i = 0; i < items.Count; i++)
            if (Same(items[i].Id, id)) return true;
        for (var i = 0; i < _unpooled.Count; i++)
            if (Same(_unpooled[i].Id, id)) return true;
        return false;
    }

    /// <summary>A click on a row runs its action; the row stays until its owner removes it.</summary>
    public void OnWarningClicked(WarningItem? item)
    {
        if (item is null || item.OnClick is not { } action) return;
        action();
    }

    /// <summary>A tap on the row with this id.</summary>
    public void Click(string? id)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (!Same(items[i].Id, id)) continue;
            if (items[i].button.IsAlive()) items[i].button!.OnClick();
            else OnWarningClicked(items[i]);
            return;
        }
        for (var i = 0; i < _unpooled.Count; i++)
        {
            if (!Same(_unpooled[i].Id, id)) continue;
            _unpooled[i].OnClicked?.Invoke();
            return;
        }
    }

    /// <summary>Gives every row back when the interface is released.</summary>
    public void Destroy()
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].IsAlive()) items[i].Destroy();
        items.Clear();
        _unpooled.Clear();
    }

    private static bool Same(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.InvariantCultureIgnoreCase);
}
