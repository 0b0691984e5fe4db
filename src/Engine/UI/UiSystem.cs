using System.Numerics;

namespace Engine.UI;

using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// Runs the UI each frame: fits screen canvases to the window, lays out rectangles, routes pointers to the topmost
/// raycast target (at the engine-systems point, before the pan gestures), and after the late updates builds one
/// draw list per canvas for the backend.
/// </summary>
public sealed partial class UiSystem : IFrameSystem, IPostLateSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<InverseMask> _cutouts = new();
    private readonly List<UiDrawList> _screenLists = new();
    private readonly List<UiDrawList> _worldLists = new();
    private readonly UiPainter _painter = new();
    private IFontMetrics? _fontMetrics;

    public UiSystem() => RenderWorld.Current.AddLayer(new UiRenderLayer(this));

    public static UiSystem Current => Runtime.Current.Service<UiSystem>();

    public int Order => SystemOrder.Ui;

    /// <summary>
    /// The font sizes text is laid out with: the metrics file in content/fonts/ when there is one, else a
    /// fixed-advance stand-in. The backend may set the real font's metrics here.
    /// </summary>
    public IFontMetrics FontMetrics
    {
        get => _fontMetrics ??= LoadFontMetrics();
        set => _fontMetrics = value;
    }

    /// <summary>Screen-overlay draw lists of the last frame, bottom to top.</summary>
    public IReadOnlyList<UiDrawList> ScreenLists => _screenLists;

    /// <summary>World-space draw lists of the last frame, farthest from the camera first (drawn in the 3D pass, depth-tested).</summary>
    public IReadOnlyList<UiDrawList> WorldLists => _worldLists;

    /// <summary>Live root canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(InverseMask mask)
    {
        if (!_cutouts.Contains(mask)) _cutouts.Add(mask);
    }

    internal void Unregister(InverseMask mask) => _cutouts.Remove(mask);

    public void Tick()
    {
        if (Input.PointerCount == 0 && _pointers.Count == 0)
        {
            _overUi.Clear();
            return;
        }
        PrepareAll();
        CollectTargets();
        RoutePointers();
    }

    public void PostLateTick()
    {
        PrepareAll();
        BuildDrawLists();
    }

    /// <summary>Fits, lays out and places every canvas now (tests call this to read rectangles at once).</summary>
    public void UpdateLayout() => PrepareAll();

    private void PrepareAll()
    {
        var screen = Input.ScreenSize;
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRootCanvas || canvas.RectTransform is not { } root) continue;
            var meter = canvas.DrawList is null ? Runtime.Current.AllocationMeter : null;
            meter?.Enter("new canvas", typeof(Canvas));
            canvas.FitToScreen(screen);
            root.Recalculate(true);
            UiLayoutPass.Run(root);
            meter?.Exit();
        }
    }

    // ---- drawing ------------------------------------------------------------------------------

    private void BuildDrawLists()
    {
        _screenLists.Clear();
        _worldLists.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRootCanvas || canvas.RectTransform is not { } root) continue;
            // A canvas's first list (and its first growth) is the cost of the canvas that came, counted apart.
            var meter = canvas.DrawList is null ? Runtime.Current.AllocationMeter : null;
            meter?.Enter("new canvas", typeof(Canvas));
            var list = canvas.DrawList ??= new UiDrawList(canvas);
            list.Clear();
            var world = canvas.RenderMode == RenderMode.WorldSpace;
            list.InWorld = world;
            list.CanvasToWorld = world ? root.LocalToWorld : Matrix4x4.Identity;
            var toList = world ? root.WorldToLocal : Matrix4x4.Identity;
            Walk(root, list, null, toList, 1f, true, default, false);
            meter?.Exit();
            if (world) _worldLists.Add(list);
            else InsertBySortingOrder(_screenLists, list);
        }
        SortFarToNear(_worldLists);
    }

    /// <summary>World canvases draw without depth writes among themselves, so the farthest goes first.</summary>
    private void SortFarToNear(List<UiDrawList> lists)
    {
        if (lists.Count < 2 || Camera.Main is not { } camera) return;
        var eye = camera.Transform.Position;
        // Each distance is taken once and the lists sorted in n log n; equal distances keep their canvas order.
        if (_farToNear.Length < lists.Count) _farToNear = new FarToNear[Math.Max(lists.Count, _farToNear.Length * 2)];
        for (var i = 0; i < lists.Count; i++)
            _farToNear[i] = new FarToNear(Vector3.DistanceSquared(eye, lists[i].CanvasToWorld.Translation), i, lists[i]);
        Array.Sort(_farToNear, 0, lists.Count);
        for (var i = 0; i < lists.Count; i++)
        {
            lists[i] = _farToNear[i].List;
            _farToNear[i] = default;
        }
    }

    private FarToNear[] _farToNear = new FarToNear[16];

    /// <summary>A world list with its distance: farther first, then in canvas order.</summary>
    private readonly record struct FarToNear(float Distance, int Index, UiDrawList List) : IComparable<FarToNear>
    {
        public int CompareTo(FarToNear other)
        {
            var byDistance = other.Distance.CompareTo(Distance);
            return byDistance != 0 ? byDistance : Index.CompareTo(other.Index);
        }
    }

    private static void InsertBySortingOrder(List<UiDrawList> lists, UiDrawList list)
    {
        var at = lists.Count;
        while (at > 0 && lists[at - 1].SortingOrder > list.SortingOrder) at--;
        lists.Insert(at, list);
    }

    /// <summary>
    /// Walks a canvas tree in drawing order. With a list it draws; with a target list it collects raycast targets.
    /// </summary>
    private void Walk(Transform t, UiDrawList? list, List<RaycastEntry>? targets, Matrix4x4 worldToList, float alpha,
        bool blocks, UiRect clip, bool clipped)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        Mask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = (group.IgnoreParentGroups ? 1f : alpha) * group.Alpha;
                    blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
                    break;
                case Mask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        var isHole = IsHole(t);
        var drawOwn = !isHole && (mask is null || mask.ShowMaskGraphic);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true } graphic || t is not RectTransform) continue;
            if (list is not null && drawOwn && alpha > 0)
            {
                _painter.Begin(list, graphic, t.LocalToWorld * worldToList, alpha);
                graphic.Populate(_painter);
                _painter.End();
            }
            if (targets is not null && !isHole && blocks && graphic.RaycastTarget)
                targets.Add(new RaycastEntry(graphic, clip, clipped));
        }
        if (mask is not null && t is RectTransform maskRect)
        {
            _painter.SetTransform(t.LocalToWorld * worldToList);
            var r = _painter.ToList(maskRect.Rect);
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
            list?.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = r });
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], list, targets, worldToList, alpha, blocks, clip, clipped);
        if (mask is not null) list?.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
    }

    private bool IsHole(Transform t)
    {
        for (var i = 0; i < _cutouts.Count; i++)
            if (_cutouts[i].Hole == t) return true;
        return false;
    }

    private IFontMetrics LoadFontMetrics()
    {
        var root = Runtime.Current.ContentRoot;
        var path = root is null ? null : Path.Combine(root, "fonts", "DejaVuSans.metrics.json");
        if (path is not null && File.Exists(path) && Engine.UI.FontMetrics.Load(path) is { } metrics) return metrics;
        return new FixedFontMetrics();
    }
}
