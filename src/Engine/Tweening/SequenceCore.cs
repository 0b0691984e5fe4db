namespace Engine.Tweening;

using Engine.Runtime;

/// <summary>
/// A timeline of tweens and callbacks placed at times. Nested tweens read their start values when the timeline first
/// reaches them, so a step appended after another starts from where that one left things.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    struct Item
    {
        public float At;
        public TweenCore? Tween;
        public Action? Callback;
        public bool Done;
    }

    Item[] _items = new Item[8];
    int _count;
    float _lastPlaced;
    float _position;

    internal override Ease DefaultEase => Ease.Linear;

    /// <summary>Where the last appended, joined or inserted tween was placed (a join goes there too).</summary>
    internal float LastPlaced => _lastPlaced;

    internal void AddTween(float at, TweenCore tween)
    {
        at = Math.Max(0f, at);
        tween.Parent = this;
        Add(new Item { At = at, Tween = tween });
        _lastPlaced = at;
        Duration = Math.Max(Duration, at + tween.Span);
    }

    internal void AddCallback(float at, Action callback)
    {
        at = Math.Max(0f, at);
        Add(new Item { At = at, Callback = callback });
        Duration = Math.Max(Duration, at);
    }

    internal void AddInterval(float seconds) => Duration += Math.Max(0f, seconds);

    void Add(Item item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = item;
    }

    protected override void Begin() => _position = 0f;

    protected override void Apply(float eased) => Seek(Math.Clamp(eased, 0f, 1f) * Duration);

    protected override void EnterLoop(int previous, int next)
    {
        // Finish the round that ended between two frames, so its last steps and callbacks are not skipped.
        bool wasBackwards = LoopType == LoopType.Yoyo && (previous & 1) == 1;
        Seek(wasBackwards ? 0f : Duration);
        if (LoopType == LoopType.Restart && Active) RewindItems();
    }

    internal override void Rewind()
    {
        if (!Started) return;
        base.Rewind();
        RewindItems();
    }

    void RewindItems()
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            _items[i].Done = false;
            if (_items[i].Tween is { Active: true } t) t.Rewind();
        }
        _position = 0f;
    }

    /// <summary>Moves the timeline to position p, running what it passes in order (backwards in reverse order).</summary>
    void Seek(float p)
    {
        if (p >= _position)
        {
            _position = p;
            for (int i = 0; i < _count; i++)
            {
                ref Item item = ref _items[i];
                if (item.Done || p < item.At) continue;
                if (item.Callback is not null)
                {
                    item.Done = true;
                    TweenSystem.Invoke(item.Callback);
                }
                else if (item.Tween is { Active: true } tween && tween.GoTo(p - item.At))
                {
                    item.Done = true;
                    if (tween.Active) TweenSystem.Invoke(tween.OnComplete);
                }
                if (!Active) return;
            }
            return;
        }

        _position = p;
        for (int i = _count - 1; i >= 0; i--)
        {
            ref Item item = ref _items[i];
            if (p <= item.At) item.Done = false;
            if (item.Tween is not { Active: true, Started: true } tween || p >= item.At + tween.Span) continue;
            item.Done = false;
            if (p - item.At <= tween.Delay) tween.Rewind();
            else tween.GoTo(p - item.At);
            if (!Active) return;
        }
    }

    internal override bool TargetsAlive
    {
        get
        {
            if (!base.TargetsAlive) return false;
            // A step that has played may lose its target (a finished step's callback destroying it) without ending the rest.
            for (int i = 0; i < _count; i++)
                if (!_items[i].Done && _items[i].Tween is { Active: true } t && !t.TargetsAlive) return false;
            return true;
        }
    }

    internal override bool Involves(object key)
    {
        if (base.Involves(key)) return true;
        for (int i = 0; i < _count; i++)
            if (_items[i].Tween is { Active: true } t && t.Involves(key)) return true;
        return false;
    }

    internal override void Deactivate()
    {
        if (!Active) return;
        base.Deactivate();
        for (int i = 0; i < _count; i++) _items[i].Tween?.Deactivate();
    }

    internal override void Reset()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_items[i].Tween is { } t) System?.Recycle(t);
            _items[i] = default;
        }
        _count = 0;
        _lastPlaced = 0f;
        _position = 0f;
        base.Reset();
    }
}
