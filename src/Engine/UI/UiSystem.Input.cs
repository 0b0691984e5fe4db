/*
 * Finds the UI element under each pointer and sends it press, drag, click and hover events.
 * CollectTargets lists the hittable graphics of each root canvas, RaycastCollected searches those
 * lists, and RoutePointers takes each pointer through Press, Move or Release by its phase, with
 * Hover keeping enters and exits in step. RoutePointers does not collect, so the lists must be
 * gathered before it runs. State is kept per pointer id in dictionaries until Release clears it.
 */
using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

/// <summary>A graphic that pointers can hit, with the clip of the masks above it.</summary>
internal readonly record struct RaycastEntry(Graphic Graphic, UiRect Clip, bool Clipped);

public sealed partial class UiSystem
{
    /// <summary>
    /// Pointers being followed, by id: added when first seen in a phase other than ended or
    /// cancelled, removed by Release.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// The click handler found at press, kept apart from PointerPress because the down handler may
    /// be another object. Null when the press found none.
    /// </summary>
    private readonly Dictionary<int, SceneObject?> _clickTargets = new();
    private readonly HashSet<int> _overUi = new();
    /// <summary>
    /// Holds the object that was hit, not its handler. Release removes the entry, so once the lift
    /// is routed the pointer no longer counts as started over UI.
    /// </summary>
    private readonly Dictionary<int, SceneObject> _pressTargets = new();
    private readonly List<int> _finished = new();
    /// <summary>
    /// Slots are reused from frame to frame; those with a canvas always come first, without gaps.
    /// </summary>
    private readonly List<CanvasTargets> _targets = new();

    // The slots of _targets in use this frame; the rest are kept for when more canvases come.
    private int _targetCount;

    private sealed class CanvasTargets
    {
        public Canvas Canvas = null!;
        public readonly List<RaycastEntry> Entries = new();
    }

    /// <summary>How far (pixels) a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Whether this frame the pointer is over a UI element that blocks pointers.</summary>
    public bool IsPointerOverUi(int pointerId) => _overUi.Contains(pointerId);

    /// <summary>Whether the pointer's press began over UI (true until it lifts).</summary>
    public bool PointerStartedOverUi(int pointerId) => _pressTargets.ContainsKey(pointerId);

    /// <summary>The raycast target the pointer's press began over (until it lifts), or null.</summary>
    public SceneObject? PressTarget(int pointerId) => _pressTargets.TryGetValue(pointerId, out var target) ? target : null;

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Gathers the shared lists again on each call, which costs a walk over the root canvases;
        // RoutePointers searches the lists as they stand.
        PrepareAll();
        CollectTargets();
        return RaycastCollected(screen);
    }

    private void CollectTargets()
    {
        var used = 0;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRootCanvas || canvas.RectTransform is not { } root) continue;
            if (used == _targets.Count) _targets.Add(new CanvasTargets());
            var slot = _targets[used++];
            slot.Canvas = canvas;
            slot.Entries.Clear();
            // Chooses the space clips are kept in: the root's local space for a world canvas,
            // screen space for the others. The two Topmost methods test their clips in the same
            // spaces.
            var toList = canvas.RenderMode == RenderMode.WorldSpace ? root.WorldToLocal : Matrix4x4.Identity;
            Walk(root, null, slot.Entries, toList, 1f, true, default, false);
        }
        // Lets go of canvases that idle slots held last time, so the lists do not keep them alive.
        // The loop can stop at the first empty slot because the ones after it are empty too.
        for (var i = used; i < _targets.Count && _targets[i].Canvas is not null; i++)
        {
            _targets[i].Entries.Clear();
            _targets[i].Canvas = null!;
        }
        _targetCount = used;
    }

    private Graphic? RaycastCollected(Vector2 screen)
    {
        // Screen canvases first, highest sorting order first; then the nearest world-space hit.
        Graphic? best = null;
        var bestOrder = int.MinValue;
        for (var i = 0; i < _targetCount; i++)
        {
            var slot = _targets[i];
            if (slot.Canvas.RenderMode == RenderMode.WorldSpace || slot.Canvas.SortingOrder < bestOrder) continue;
            // On equal sorting order the first canvas with a hit wins. With orders 0, 10 and 10
            // all hit, the result comes from the first 10. Testing best for null as well lets a
            // canvas of the lowest possible order take part.
            if (best is not null && slot.Canvas.SortingOrder == bestOrder) continue;
            var hit = TopmostOnScreenCanvas(slot, screen);
            if (hit is null) continue;
            best = hit;
            bestOrder = slot.Canvas.SortingOrder;
        }
        // A hit on a screen canvas beats any world-space one, however near.
        if (best is not null) return best;
        var camera = Camera.Main;
        if (camera is null) return null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _targetCount; i++)
        {
            var slot = _targets[i];
            if (slot.Canvas.RenderMode != RenderMode.WorldSpace) continue;
            var hit = TopmostOnWorldCanvas(slot, camera, screen, out var distance);
            if (hit is null || distance >= bestDistance) continue;
            best = hit;
            bestDistance = distance;
        }
        return best;
    }

    private static Graphic? TopmostOnScreenCanvas(CanvasTargets slot, Vector2 screen)
    {
        var entries = slot.Entries;
        // Runs backwards because later entries lie on top; the first that accepts the point ends
        // the search.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Clipped && !e.Clip.Contains(screen)) continue;
            var rect = e.Graphic.RectTransform;
            // A scale of zero cannot be inverted, so this must come before InverseTransformPoint.
            if (IsFlat(rect)) continue;
            // Elements of a screen canvas have their world positions in screen pixels, so the
            // pointer position serves as a world point at z 0.
            var p = rect.InverseTransformPoint(new Vector3(screen, 0));
            if (Accepts(e.Graphic, new Vector2(p.X, p.Y))) return e.Graphic;
        }
        return null;
    }

    /// <summary>
    /// Meets the pointer's ray with the plane of each graphic, topmost entry first. Within one
    /// canvas list order decides, not depth; distance is only for comparing canvases, and stays at
    /// the maximum without a hit.
    /// </summary>
    private static Graphic? TopmostOnWorldCanvas(CanvasTargets slot, Camera camera, Vector2 screen, out float distance)
    {
        distance = float.MaxValue;
        var ray = camera.ScreenPointToRay(screen);
        var root = slot.Canvas.Transform;
        var entries = slot.Entries;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            var rect = e.Graphic.RectTransform;
            if (IsFlat(rect)) continue;
            var normal = rect.TransformDirection(Vector3.UnitZ);
            var denom = Vector3.Dot(normal, ray.Direction);
            // The ray runs along the plane, so there is no single meeting point and the division
            // would blow up.
            if (MathF.Abs(denom) < 1e-8f) continue;
            // Ray parameter of the meeting point: a plane 5 in front along a unit direction gives
            // 5. A negative value lies behind the ray's origin. The sign of denom cancels out, so
            // either face can be hit.
            var t = Vector3.Dot(rect.Position - ray.Origin, normal) / denom;
            if (t < 0) continue;
            var hit = ray.Origin + ray.Direction * t;
            if (e.Clipped)
            {
                // The clip is in the canvas root's space, the rectangle test below in the
                // graphic's own, so the hit is converted twice.
                var c = root.InverseTransformPoint(hit);
                if (!e.Clip.Contains(new Vector2(c.X, c.Y))) continue;
            }
            var p = rect.InverseTransformPoint(hit);
            if (!Accepts(e.Graphic, new Vector2(p.X, p.Y))) continue;
            distance = t;
            return e.Graphic;
        }
        return null;
    }

    /// <summary>Scaled to nothing on an axis (popping in or out): there is nothing to hit.</summary>
    private static bool IsFlat(RectTransform rect)
    {
        var s = rect.LossyScale;
        return MathF.Abs(s.X) < 1e-6f || MathF.Abs(s.Y) < 1e-6f;
    }

    private static bool Accepts(Graphic graphic, Vector2 local)
    {
        var rect = graphic.RectTransform.Rect;
        if (!rect.Contains(local) || !graphic.IsRaycastLocationValid(local)) return false;
        var cutout = graphic.SceneObject.GetComponent<InverseMask>();
        // Without an enabled mask and a living hole the whole graphic takes the hit. Otherwise a
        // point inside the hole is refused, and the search goes on to what lies beneath.
        if (cutout is not { IsActiveAndEnabled: true } || !cutout.Hole.IsAlive()) return true;
        return !cutout.Hole!.Rect.Contains(ToLocal(cutout.Hole, graphic.RectTransform, local));
    }

    private static Vector2 ToLocal(RectTransform to, RectTransform from, Vector2 local)
    {
        // Goes through world space, since the two rectangles may have different parents, scales or
        // rotations.
        var world = from.TransformPoint(new Vector3(local, 0));
        var p = to.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    // ---- routing ------------------------------------------------------------------------------

    private void RoutePointers()
    {
        _overUi.Clear();
        var pointers = Input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var hit = RaycastCollected(p.Position);
            var catches = hit is not null && Catches(hit);
            // Set on every routed phase, the lift included, so the pointer still counts as over UI
            // in the frame it ends.
            if (catches) _overUi.Add(p.Id);
            if (!_pointers.TryGetValue(p.Id, out var data))
            {
                // A pointer first seen as it ends was never pressed here, so there is nothing to
                // release.
                if (p.Phase is PointerPhase.Ended or PointerPhase.Canceled) continue;
                data = new PointerEventData { PointerId = p.Id };
                _pointers[p.Id] = data;
            }
            data.Position = p.Position;
            data.Delta = p.Delta;
            data.CurrentTarget = hit;
            data.Used = false;
            var hitObject = hit?.SceneObject;
            switch (p.Phase)
            {
                case PointerPhase.Began:
                    Press(data, hitObject, catches);
                    break;
                case PointerPhase.Moved:
                case PointerPhase.Stationary:
                    Hover(data, hitObject);
                    Move(data);
                    break;
                case PointerPhase.Canceled:
                    // A pointer taken away (focus lost) lifts nowhere: no click.
                    data.EligibleForClick = false;
                    // Up and end-drag still go out, so a pressed or dragged element is not left
                    // held.
                    Release(data, null);
                    break;
                default:
                    Release(data, hitObject);
                    break;
            }
        }
        // Releases pointers that dropped out of the input list without an ended phase. Ids are
        // gathered first because Release removes from _pointers. The null hit rules out a click.
        _finished.Clear();
        foreach (var (id, data) in _pointers)
            if (!IsDown(id)) _finished.Add(id);
        for (var i = 0; i < _finished.Count; i++)
        {
            var id = _finished[i];
            var data = _pointers[id];
            Release(data, null);
        }
    }

    private static bool IsDown(int id)
    {
        var pointers = Input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id && pointers[i].Phase is not (PointerPhase.Ended or PointerPhase.Canceled)) return true;
        return false;
    }

    // A world-space element that nothing answers (a bubble, a sign over a station) is part of the world: a press on
    // it is not the interface's, so it still reaches the world's input.
    private static bool Catches(Graphic hit)
    {
        // Elsewhere than on world canvases a hit blocks the pointer even when nothing handles it,
        // as a plain panel does.
        if (hit.Canvas is not { RenderMode: RenderMode.WorldSpace }) return true;
        var o = hit.SceneObject;
        return UiEvents.FindHandler<IPointerDownHandler>(o) is not null || UiEvents.FindHandler<IPointerUpHandler>(o) is not null
            || UiEvents.FindHandler<IPointerClickHandler>(o) is not null || UiEvents.FindHandler<IBeginDragHandler>(o) is not null
            || UiEvents.FindHandler<IDragHandler>(o) is not null;
    }

    private void Press(PointerEventData data, SceneObject? hit, bool catches)
    {
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        if (hit is not null && catches) _pressTargets[data.PointerId] = hit;
        else _pressTargets.Remove(data.PointerId);
        // Enter events go out before Down, also for a touch, which had no earlier hover.
        Hover(data, hit);
        var down = UiEvents.FindHandler<IPointerDownHandler>(hit);
        UiEvents.Execute(down, data, UiEvents.Down);
        var click = UiEvents.FindHandler<IPointerClickHandler>(hit);
        // Gets the Up event later; the click handler stands in when nothing handles Down.
        data.PointerPress = down ?? click;
        _clickTargets[data.PointerId] = click;
        data.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
    }

    private void Move(PointerEventData data)
    {
        // Without a drag handler, movement never cancels the click; only where the pointer lifts
        // matters.
        if (data.PointerDrag is null) return;
        // With a threshold of 10, a press at (100, 100) moved to (106, 108) is exactly 10 away and
        // starts the drag.
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            UiEvents.Execute(data.PointerDrag, data, UiEvents.BeginDrag);
            data.Dragging = true;
            // The drag takes over from another pressed object, such as a button inside a scrolling
            // list: it gets its Up now and loses the click. Clearing PointerPress keeps Release
            // from sending it a second Up. When one object handles both, it stays pressed and can
            // still be clicked.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                UiEvents.Execute(data.PointerPress, data, UiEvents.Up);
                data.EligibleForClick = false;
                data.PointerPress = null;
            }
        }
        // Runs in the same call that began the drag, so the first movement is not lost; a still
        // pointer sends nothing.
        if (data.Dragging && data.Delta != Vector2.Zero) UiEvents.Execute(data.PointerDrag, data, UiEvents.Drag);
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        UiEvents.Execute(data.PointerPress, data, UiEvents.Up);
        var click = UiEvents.FindHandler<IPointerClickHandler>(hit);
        _clickTargets.TryGetValue(data.PointerId, out var pressedClick);
        // Press and lift must lead to the same click handler, not the same graphic: pressing a
        // button's icon and lifting on its label clicks. The destroyed test is needed because the
        // Up handler has just run and may have removed the object.
        if (data.EligibleForClick && click is not null && click == pressedClick && !click.IsDestroyed)
            UiEvents.Execute(click, data, UiEvents.Click);
        if (data.Dragging) UiEvents.Execute(data.PointerDrag, data, UiEvents.EndDrag);
        // Sends the remaining exits and clears PointerEnter, after Up, Click and EndDrag.
        Hover(data, null);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        _pointers.Remove(data.PointerId);
        _clickTargets.Remove(data.PointerId);
        _pressTargets.Remove(data.PointerId);
    }

    /// <summary>Sends exits to the objects the pointer left and enters to the ones it came onto (whole chains).</summary>
    private static void Hover(PointerEventData data, SceneObject? hit)
    {
        var old = data.PointerEnter;
        if (old == hit) return;
        // Walks up from the old target and skips ancestors shared with the new one. Moving from a
        // button's icon to its label exits the icon and enters the label, while the button gets
        // neither.
        for (var t = old?.Transform; t is not null; t = t.Parent)
            if (hit is null || !hit.Transform.IsChildOf(t)) UiEvents.Execute(t.SceneObject, data, UiEvents.Exit);
        data.PointerEnter = hit;
        // A destroyed old target shares no ancestors, so the whole new chain gets enters.
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (old is null || old.IsDestroyed || !old.Transform.IsChildOf(t)) UiEvents.Execute(t.SceneObject, data, UiEvents.Enter);
    }
}
