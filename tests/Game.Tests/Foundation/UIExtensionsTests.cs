/*
 * Checks geometry and colour helpers with numbers small enough to work out by hand. The bounds
 * tests build rectangles in the FoundationHost and convert one into the space of another, while
 * the ray test works on plain values. The last test covers setting a graphic's alpha and a few
 * vector helpers.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class UIExtensionsTests : IDisposable
{
    private readonly FoundationHost _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_rectangle_seen_from_itself_has_half_its_size_as_extents()
    {
        var rect = SceneObject.CreateUI("Panel").RectTransform!;
        rect.SizeDelta = new Vector2(200, 80);
        // The scale of 2 must cancel out, because the rectangle is measured in its own space: 200
        // / 2 = 100 and 80 / 2 = 40.
        rect.Transform.LocalScale = new Vector3(2);

        var bounds = rect.TransformBoundsTo(rect);

        Assert.Equal(new Vector3(100, 40, 0), bounds.Extents);
        // A null source gives default bounds instead of throwing.
        Assert.Equal(default, UIExtensions.TransformBoundsTo(null, rect));
    }

    [Fact]
    public void A_child_rectangle_seen_from_its_parent_is_moved_and_scaled()
    {
        var parent = SceneObject.CreateUI("Parent").RectTransform!;
        var child = SceneObject.CreateUI("Child", parent).RectTransform!;
        child.SizeDelta = new Vector2(10, 20);
        child.AnchoredPosition = new Vector2(30, -5);
        // Half the size is 5 x 10, and the scale of (3, 1) makes it 15 x 10. The centre stays at
        // (30, -5), since the anchored position is already in the parent's units.
        child.LocalScale = new Vector3(3, 1, 1);

        var bounds = child.TransformBoundsTo(parent);

        Assert.Equal(new Vector3(30, -5, 0), bounds.Center);
        Assert.Equal(new Vector3(15, 10, 0), bounds.Extents);
    }

    /// <summary>
    /// The rectangle spans 0 to 4 by 0 to 2, so its centre is (2, 1). Towards (3, 1.25) the
    /// direction is (1, 0.25); the right side is 2 away, which gives (4, 1.5). Towards (2.5, 3) the
    /// top is met first, at half the way: (2.25, 2). The last two rows run straight up and straight
    /// left, where one part of the direction is zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.25f, 4f, 1.5f)]
    [InlineData(2.5f, 3f, 2.25f, 2f)]
    [InlineData(2f, 5f, 2f, 2f)]
    [InlineData(-1f, 1f, 0f, 1f)]
    public void Rays_from_the_centre_leave_through_the_right_side(float px, float py, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Utilities.IntersectionWithRayFromCenter(new UiRect(0, 0, 4, 2), new Vector2(px, py)));

    [Fact]
    public void Graphic_alpha_and_small_vector_helpers()
    {
        var image = SceneObject.CreateUI("I").AddComponent<Image>();
        image.Color = new Color(0.1f, 0.2f, 0.3f, 1);
        CanvasExtensions.SetAlpha(image, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), image.Color);
        // The far corner is position plus size: 1 + 3 = 4 and 0 + 2 = 2.
        Assert.Equal(new Vector2(4, 2), Utilities.Max(new UiRect(1, 0, 3, 2)));
        Assert.Equal(new Vector2(1, 2), Utilities.Abs(new Vector2(-1, 2)));
        Assert.Equal(new Vector2(2, -3), Utilities.DividedBy(new Vector2(4, 6), new Vector2(2, -2)));
    }
}
