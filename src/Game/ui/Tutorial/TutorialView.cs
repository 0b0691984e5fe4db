/*
 * Shows a mask object whose shade fades in around a highlighted area given in screen points. Both
 * EnableMask overloads go through Begin, which records the shape and starts the fade if the mask
 * is not already enabled, and then through the matching Place: one centres an upright area on a
 * point, the other stretches and turns it along a segment. Calling again while enabled just moves
 * or reshapes the area. DisableMask fades the shade out before the mask object is hidden.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.View;

/// <summary>Darkens the screen and cuts a highlighted area out of the shade around a point of interest.</summary>
public class TutorialView : BaseBehaviour
{
    public enum MaskShape
    {
        Rectangle = 0,
        Pill = 1,
        Meta = 2,
    }

    public RectTransform? Mask;
    public Image? AreaRect;
    public Image? Shade;
    public Sprite? Shape_Rectangle;
    public Sprite? Shape_Pill;
    public Sprite? Shape_MetaShort;
    public Sprite? Shape_MetaLong;

    [NotContent] private bool _enabled;
    [NotContent] private MaskShape _shape;
    [NotContent] private float _shadeOpacity = 0.1f;
    private Action? _hideMask;

    public bool IsMaskEnabled => _enabled;

    public MaskShape Shape => _shape;

    protected override void Awake()
    {
        base.Awake();
        if (Shade.IsAlive())
        {
            // The authored alpha is read before it is zeroed, because Begin uses it as the goal of
            // the fade-in.
            _shadeOpacity = Shade!.Color.A;
            Shade.SetAlpha(0f);
        }
        if (Mask.IsAlive()) Mask!.SceneObject.SetActive(false);
    }

    public void EnableMask(Vector2 pointScreen, Vector2 sizeScreen, MaskShape shape)
    {
        if (!Begin(shape)) return;
        Place(pointScreen, sizeScreen);
    }

    public void EnableMask(Vector2 pointScreen0, Vector2 pointScreen1, Vector2 expandScreenSpace, MaskShape shape)
    {
        if (!Begin(shape)) return;
        Place(pointScreen0, pointScreen1, expandScreenSpace);
    }

    public void DisableMask()
    {
        if (!_enabled) return;
        // Cleared before the fade-out ends, so an EnableMask during the fade takes the full path
        // through Begin and brings the shade back.
        _enabled = false;
        // With no shade there is no fade whose end could hide the mask, so it is hidden at once.
        if (!Shade.IsAlive())
        {
            HideMask();
            return;
        }
        Tweens.Kill(Shade!);
        _hideMask ??= HideMask;
        Shade!.FadeTo(0f, 0.2f).OnComplete(_hideMask);
    }

    private void HideMask()
    {
        if (Mask.IsAlive()) Mask!.SceneObject.SetActive(false);
    }

    private bool Begin(MaskShape shape)
    {
        if (!Mask.IsAlive()) return false;
        _shape = shape;
        if (_enabled) return true;
        _enabled = true;
        Mask!.SceneObject.SetActive(true);
        if (Shade.IsAlive())
        {
            Tweens.Kill(Shade!);
            Shade!.FadeTo(_shadeOpacity, 0.3f);
        }
        return true;
    }

    private Vector2 ToMask(Vector2 screen)
    {
        Mask!.ScreenPointToLocal(screen, out var local);
        return local;
    }

    private void Place(Vector2 p, Vector2 s)
    {
        if (!Shade.IsAlive() || !Mask.IsAlive() || !_enabled || !AreaRect.IsAlive()) return;
        var c = ToMask(p);
        // The size is converted through two opposite corners because ToMask handles only points.
        // Where two screen pixels make one mask unit, a 200 by 100 area gives w = 100 and h = 50.
        var lo = ToMask(p - s / 2f);
        var hi = ToMask(p + s / 2f);
        var area = AreaRect!.RectTransform;
        area.LocalRotation = Quaternion.Identity;
        area.AnchoredPosition = c;
        var w = hi.X - lo.X;
        var h = hi.Y - lo.Y;
        switch (_shape)
        {
            case MaskShape.Rectangle:
                AreaRect.Sprite = Shape_Rectangle;
                Size(area, w, h, 1f);
                break;
            case MaskShape.Pill:
            case MaskShape.Meta:
                AreaRect.Sprite = Shape_Pill;
                // Both rounded shapes become a square of the sprite's own height, scaled up to the
                // larger side: a sprite 64 high and an area of 96 by 40 give 64 by 64 at scale
                // 1.5, so 96 across.
                var height = SpriteHeight(Shape_Pill);
                var m = MathF.Max(w, h);
                Size(area, height, height, m / height);
                break;
            default:
                Size(area, w, h, 1f);
                break;
        }
    }

    private void Place(Vector2 pointA, Vector2 pointB, Vector2 expand)
    {
        if (!Shade.IsAlive() || !Mask.IsAlive() || !_enabled || !AreaRect.IsAlive()) return;
        var a = ToMask(pointA);
        var b = ToMask(pointB);
        var area = AreaRect!.RectTransform;
        area.AnchoredPosition = (a + b) / 2f;
        var d = b - a;
        // The signed angle lines the shape up with the segment whichever way it runs.
        var r = d.Length() < 1e-15f ? 0f : MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        area.LocalRotation = Quat.Euler(0f, 0f, r);
        // The area reaches half of expand.X past each point, and expand.Y alone sets its
        // thickness: points 300 apart with an expand of (40, 60) give 340 by 60.
        var w = d.Length() + expand.X;
        var h = expand.Y;
        switch (_shape)
        {
            case MaskShape.Rectangle:
                AreaRect.Sprite = Shape_Rectangle;
                Size(area, w, h, 1f);
                break;
            case MaskShape.Pill:
            case MaskShape.Meta:
                // Meta picks its sprite by length: with h = 100 it takes the pill below w = 200,
                // the short sprite from 200 to under 400, and the long one from 400. Pill keeps
                // its sprite at any length.
                var sprite = w < 2f * h || _shape == MaskShape.Pill ? Shape_Pill : w < 4f * h ? Shape_MetaShort : Shape_MetaLong;
                AreaRect.Sprite = sprite;
                var height = SpriteHeight(sprite);
                var k = h / height;
                // Dividing the width by k cancels the scale, so the area still comes out w long: w
                // = 300, h = 100 and a sprite 50 high give k = 2 and a size of 150 by 50.
                Size(area, w / k, height, k);
                break;
            default:
                Size(area, w, h, 1f);
                break;
        }
    }

    /// <summary>
    /// Falls back to 1 for a missing or empty sprite, as both callers divide by the result.
    /// </summary>
    private static float SpriteHeight(Sprite? sprite) => sprite is null || sprite.Size.Y <= 0f ? 1f : sprite.Size.Y;

    private static void Size(RectTransform area, float w, float h, float scale)
    {
        area.SizeDelta = new Vector2(w, h);
        area.LocalScale = new Vector3(scale, scale, 1f);
    }

    protected override void OnDestroy()
    {
        if (Shade is not null) Tweens.Kill(Shade);
        base.OnDestroy();
    }
}
