using System.Numerics;

namespace Engine.UI;

using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;

/// <summary>
/// A sprite or a plain (optionally rounded) rectangle: simple, 9-sliced, or filled horizontally, vertically or
/// radially by an amount from an origin. The override sprite, when set, shows instead of the sprite.
/// </summary>
public class Image : Graphic, ILayoutElement, ICloneCallback
{
    [Field] private string sprite = "";
    // Not "type": content uses that key for the component's own type.
    [Field] private ImageType imageType;
    [Field] private FillMethod fillMethod = FillMethod.Radial360;
    [Field] private int fillOrigin;
    [Field] private float fillAmount = 1f;
    [Field] private bool fillClockwise = true;
    [Field] private float cornerRadius;
    [Field] private bool preserveAspect;

    private Sprite? _sprite;
    private bool _resolved;

    /// <summary>The image's own sprite (content names it by file or sheet name).</summary>
    public Sprite? Sprite
    {
        get
        {
            if (!_resolved)
            {
                _resolved = true;
                _sprite ??= SpriteLibrary.Current.Find(sprite);
            }
            return _sprite;
        }
        set { _sprite = value; _resolved = true; }
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get => imageType; set => imageType = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>Horizontal 0 left / 1 right; vertical 0 bottom / 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Rounds the corners of an image without a sprite (panels, buttons).</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = value; }

    /// <summary>Keeps a simple sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    protected internal override void Populate(UiPainter painter)
    {
        var rect = RectTransform.Rect;
        var s = ActiveSprite;
        var color = Color;
        if (GetComponent<InverseMask>() is { IsActiveAndEnabled: true, Hole: { } hole } && hole.IsAlive())
        {
            var (centre, size, turn) = HoleInLocalSpace(hole);
            painter.DrawCutout(rect, centre, size, turn, hole.SceneObject.GetComponent<Image>()?.ActiveSprite, color);
            return;
        }
        switch (imageType)
        {
            case ImageType.Filled:
                PopulateFilled(painter, rect, s ?? UiSprites.White, color);
                break;
            case ImageType.Sliced when s is not null && s.Border != Vector4.Zero:
                painter.DrawSlicedSprite(rect, s, color);
                break;
            default:
                if (s is null)
                {
                    if (cornerRadius > 0) painter.FillRoundedRect(rect, cornerRadius, color);
                    else painter.FillRect(rect, color);
                }
                else painter.DrawSprite(preserveAspect ? FitAspect(rect, s) : rect, s, color);
                break;
        }
    }

    private void PopulateFilled(UiPainter painter, UiRect rect, Sprite s, Color color)
    {
        if (fillAmount <= 0) return;
        painter.DrawFilledSprite(rect, s, color, fillMethod, fillOrigin, fillAmount, fillClockwise);
    }

    /// <summary>The hole's centre, size and turn (degrees) in this image's local space.</summary>
    private (Vector2 Centre, Vector2 Size, float Turn) HoleInLocalSpace(RectTransform hole)
    {
        var r = hole.Rect;
        var centre = Local(hole, r.Center);
        var right = Local(hole, r.Center + new Vector2(r.Width * 0.5f, 0)) - centre;
        var up = Local(hole, r.Center + new Vector2(0, r.Height * 0.5f)) - centre;
        return (centre, new Vector2(right.Length() * 2, up.Length() * 2), MathF.Atan2(right.Y, right.X) * 180f / MathF.PI);
    }

    private Vector2 Local(RectTransform from, Vector2 point)
    {
        var p = Transform.InverseTransformPoint(from.TransformPoint(new Vector3(point, 0)));
        return new Vector2(p.X, p.Y);
    }

    private static UiRect FitAspect(UiRect rect, Sprite s)
    {
        var size = s.Size;
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var k = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var w = size.X * k;
        var h = size.Y * k;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    /// <summary>Filled images hit only where they show (horizontal and vertical fills).</summary>
    protected internal override bool IsRaycastLocationValid(Vector2 local)
    {
        if (imageType != ImageType.Filled) return true;
        var r = RectTransform.Rect;
        return fillMethod switch
        {
            FillMethod.Horizontal => fillOrigin == 0 ? local.X < r.X + r.Width * fillAmount : local.X >= r.XMax - r.Width * fillAmount,
            FillMethod.Vertical => fillOrigin == 0 ? local.Y < r.Y + r.Height * fillAmount : local.Y >= r.YMax - r.Height * fillAmount,
            _ => fillAmount > 0,
        };
    }

    public float MinWidth => 0;
    public float PreferredWidth => ActiveSprite?.Size.X ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => ActiveSprite?.Size.Y ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    void ICloneCallback.OnCloned(object copy)
    {
        if (copy is not Image other) return;
        other._sprite = _sprite;
        other._resolved = _resolved;
        other.OverrideSprite = OverrideSprite;
    }
}
