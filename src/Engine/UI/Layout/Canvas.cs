using System.Numerics;

namespace Engine.UI;

using Engine.Core;
using Engine.Scene;

/// <summary>
/// The root of a UI tree. A screen-overlay canvas covers the window (its world space is screen pixels, origin
/// bottom-left); a world-space canvas is a panel in the 3D pass, sized by its rectangle and placed by its
/// transform (100 units per metre at the usual 0.01 scale). Elements draw in hierarchy order.
/// </summary>
public class Canvas : Component
{
    /// <summary>The usual scale of a world-space canvas: 100 canvas units per metre.</summary>
    public const float WorldSpaceScale = 0.01f;

    [Field] private RenderMode renderMode = RenderMode.ScreenOverlay;
    [Field] private int sortingOrder;

    public RenderMode RenderMode { get => renderMode; set => renderMode = value; }

    /// <summary>Higher orders draw later (on top) and are hit first.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>The outermost canvas of this tree (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool IsRootCanvas => RootCanvas == this;

    /// <summary>Screen pixels per canvas unit of a screen-overlay canvas (from its scaler; 1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform? RectTransform => Transform as RectTransform;

    internal UiDrawList? DrawList;

    protected internal override void OnEnable() => UiSystem.Current.Register(this);

    protected internal override void OnDisable() => UiSystem.Current.Unregister(this);

    /// <summary>Fits a screen-overlay canvas to the window: size, place and scale.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        if (renderMode != RenderMode.ScreenOverlay || RectTransform is not { } rect) return;
        var scaler = GetComponent<CanvasScaler>();
        var factor = scaler is { Enabled: true } ? scaler.ScaleFor(screen) : 1f;
        ScaleFactor = factor;
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, screen / factor);
        // World placement, so a screen canvas under an offset object (a persistent controller) still covers the window.
        var position = new Vector3(screen * 0.5f, 0);
        if (Transform.Position != position) Transform.Position = position;
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        var parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(factor / NonZero(parentScale.X), factor / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
