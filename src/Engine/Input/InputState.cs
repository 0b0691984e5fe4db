/*
 * Turns raw per-frame input into pointer phases and key edges by comparing it with the frame
 * before. Feed only stores the input; BeginFrame consumes it once, moves the current state into
 * the previous one and rebuilds the pointer list. Reported pointers are handled first, then
 * vanished ones, and last the press and release events that the reported list alone cannot show.
 * Losing focus cuts this short: pointers are cancelled and their ids withheld until a later feed
 * no longer reports them.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>Input as the frame sees it; the phases come from comparing with the previous frame.</summary>
internal sealed class InputState
{
    private readonly List<Pointer> _pointers = new();
    private readonly List<Pointer> _previous = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldBefore = new();
    /// <summary>
    /// Ids that were down when focus was lost; they produce no pointers while they stay in this
    /// list.
    /// </summary>
    private readonly List<int> _withheld = new();
    private FrameInput? _fed;
    private bool _hasFed;

    public bool? FocusChanged { get; private set; }
    public bool QuitRequested { get; private set; }
    public Vector2 ScreenSize { get; private set; } = new(1080, 1920);
    public float Scroll { get; private set; }
    public bool MultiTouch { get; set; } = true;

    public IReadOnlyList<Pointer> Pointers => _pointers;

    /// <summary>
    /// Keeps a reference, not a copy, so changes made to the input before BeginFrame are still
    /// seen. A second Feed before then replaces the first.
    /// </summary>
    public void Feed(FrameInput input)
    {
        _fed = input;
        _hasFed = true;
    }

    public void BeginFrame()
    {
        _previous.Clear();
        // Ended and cancelled pointers are not carried over, so those phases last one frame and
        // the same id can begin again.
        foreach (var p in _pointers)
            if (p.Phase != PointerPhase.Ended && p.Phase != PointerPhase.Canceled) _previous.Add(p);
        _pointers.Clear();
        _heldBefore.Clear();
        // Copied before the early return below, so a frame without new input keeps keys held but
        // reports no key as newly down or up.
        _heldBefore.UnionWith(_held);
        FocusChanged = null;
        QuitRequested = false;
        Scroll = 0;
        if (!_hasFed)
        {
            // Nothing new: pointers that were down stay down where they were.
            foreach (var p in _previous)
                _pointers.Add(p with { Phase = PointerPhase.Stationary, Delta = Vector2.Zero });
            return;
        }
        var input = _fed!;
        _hasFed = false;
        ScreenSize = input.ScreenSize;
        FocusChanged = input.FocusChanged;
        QuitRequested = input.QuitRequested;
        Scroll = input.Scroll;
        _held.Clear();
        _held.UnionWith(input.KeysHeld);
        // Null means no change and true means focus gained; only false cancels. The held keys were
        // already updated above.
        if (FocusChanged == false)
        {
            CancelAll();
            return;
        }
        // Must run before the loop, so an id that was lifted is free again when it is next
        // reported.
        ForgetLifted(input.Pointers);
        foreach (var (id, pos) in input.Pointers)
        {
            if (_withheld.Contains(id) || IsListed(id)) continue;
            var found = false;
            foreach (var old in _previous)
            {
                if (old.Id != id) continue;
                // Moving from x 10 to x 14 gives a delta of 4 and Moved; an unchanged position
                // gives Stationary.
                var delta = pos - old.Position;
                _pointers.Add(new Pointer
                {
                    Id = id, Position = pos, Delta = delta,
                    Phase = delta.LengthSquared() > 0 ? PointerPhase.Moved : PointerPhase.Stationary,
                });
                found = true;
                break;
            }
            if (!found) _pointers.Add(new Pointer { Id = id, Position = pos, Phase = PointerPhase.Began });
        }
        // A pointer that is no longer reported ends at its last known position, listed after those
        // still down.
        foreach (var old in _previous)
            if (!IsReported(input.Pointers, old.Id)) _pointers.Add(old with { Phase = PointerPhase.Ended, Delta = Vector2.Zero });
        KeepQuickPresses(input.PointerEvents);
    }

    // A press and release that fell between two frames still begin this frame and end the next; a release
    // and a new press between two frames end this frame and begin the next, so both halves reach the game.
    private void KeepQuickPresses(List<(int Id, Vector2 Position, bool Down)> events)
    {
        for (var e = 0; e < events.Count; e++)
        {
            var (id, position, down) = events[e];
            // Only an id's first event is acted on, since the helpers scan the whole list for that
            // id.
            if (_withheld.Contains(id) || FirstEvent(events, id) != e) continue;
            var index = IndexOf(id);
            if (index < 0)
            {
                // For a tap with down and up between frames and nothing reported, the pointer
                // begins here at the press position. Next frame it is in the previous list but not
                // reported, so it ends.
                if (HasEvent(events, id, true)) _pointers.Add(new Pointer { Id = id, Position = PressPosition(events, id, position), Phase = PointerPhase.Began });
            }
            else if (_pointers[index].Phase is PointerPhase.Moved or PointerPhase.Stationary && HasEvent(events, id, false))
            {
                // The id was down before and is still reported, yet a release came between: it was
                // lifted and pressed again. Ending it keeps it out of the next frame's previous
                // list, so it begins then.
                _pointers[index] = _pointers[index] with { Phase = PointerPhase.Ended, Delta = Vector2.Zero };
            }
        }
    }

    private static int FirstEvent(List<(int Id, Vector2 Position, bool Down)> events, int id)
    {
        for (var i = 0; i < events.Count; i++)
            if (events[i].Id == id) return i;
        return -1;
    }

    private static bool HasEvent(List<(int Id, Vector2 Position, bool Down)> events, int id, bool down)
    {
        foreach (var e in events)
            if (e.Id == id && e.Down == down) return true;
        return false;
    }

    private static Vector2 PressPosition(List<(int Id, Vector2 Position, bool Down)> events, int id, Vector2 fallback)
    {
        foreach (var e in events)
            if (e.Id == id && e.Down) return e.Position;
        return fallback;
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return i;
        return -1;
    }

    // Focus lost: every pointer down is taken away, and stays away until it is lifted, since its release may never come.
    private void CancelAll()
    {
        foreach (var p in _previous)
        {
            _pointers.Add(p with { Phase = PointerPhase.Canceled, Delta = Vector2.Zero });
            if (!_withheld.Contains(p.Id)) _withheld.Add(p.Id);
        }
        // Pointers first reported in the frame that loses focus are withheld too, without ever
        // having begun.
        foreach (var (id, _) in _fed!.Pointers)
            if (!_withheld.Contains(id)) _withheld.Add(id);
    }

    private void ForgetLifted(List<(int Id, Vector2 Position)> reported)
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (var i = _withheld.Count - 1; i >= 0; i--)
            if (!IsReported(reported, _withheld[i])) _withheld.RemoveAt(i);
    }

    private static bool IsReported(List<(int Id, Vector2 Position)> reported, int id)
    {
        foreach (var (reportedId, _) in reported)
            if (reportedId == id) return true;
        return false;
    }

    // One entry per pointer: a second report of the same id in one frame is dropped.
    private bool IsListed(int id)
    {
        for (var i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return true;
        return false;
    }

    public bool GetKey(Key k) => _held.Contains(k);
    /// <summary>
    /// True only in the first frame a key is held; a key pressed and released between two feeds is
    /// in neither set and gives no edge.
    /// </summary>
    public bool GetKeyDown(Key k) => _held.Contains(k) && !_heldBefore.Contains(k);
    public bool GetKeyUp(Key k) => !_held.Contains(k) && _heldBefore.Contains(k);
}
