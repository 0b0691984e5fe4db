using System.Numerics;

namespace Engine.RaylibBackend;

using Engine.Rendering;

/// <summary>
/// The part of a picture that must be drawn again, as one rectangle in its pixels (from the bottom left, as OpenGL
/// counts): the boxes of what changed, seen through the picture's view-projection. Whole when a box reaches behind
/// the eye or something changed that touches every pixel.
/// </summary>
internal sealed class DirtyArea
{
    // Edges of a box fall on pixels half in; the filtering of the shadow map reaches a little further.
    private const float Margin = 3f;

    private Matrix4x4 _viewProj;
    private int _width, _height;
    private float _minX, _minY, _maxX, _maxY;

    public bool Whole { get; private set; }

    public bool Any => Whole || _maxX >= _minX;

    public void Begin(Matrix4x4 viewProj, int width, int height)
    {
        _viewProj = viewProj;
        _width = width;
        _height = height;
        Whole = false;
        _minX = _minY = float.MaxValue;
        _maxX = _maxY = float.MinValue;
    }

    public void MarkWhole() => Whole = true;

    /// <summary>Adds a copy of a mesh with these local bounds drawn with <paramref name="model"/>.</summary>
    public void Add(in Bounds local, in Matrix4x4 model)
    {
        if (!Whole) Add(local.Transformed(model));
    }

    /// <summary>Adds a box in the world.</summary>
    public void Add(in Bounds box)
    {
        if (Whole) return;
        var min = box.Min;
        var max = box.Max;
        for (var i = 0; i < 8; i++)
            Add(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
    }

    /// <summary>Adds a box and the ground it can shade: its corners carried along the light down to <paramref name="floor"/>.</summary>
    public void AddWithShadow(in Bounds box, Vector3 lightDir, float floor)
    {
        if (Whole) return;
        if (lightDir.Y > -0.05f)
        {
            Whole = true;
            return;
        }
        var min = box.Min;
        var max = box.Max;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Add(corner);
            if (corner.Y > floor) Add(corner + lightDir * ((floor - corner.Y) / lightDir.Y));
        }
    }

    private void Add(Vector3 point)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), _viewProj);
        if (clip.W <= 1e-4f)
        {
            Whole = true;
            return;
        }
        var x = (clip.X / clip.W * 0.5f + 0.5f) * _width;
        var y = (clip.Y / clip.W * 0.5f + 0.5f) * _height;
        if (x < _minX) _minX = x;
        if (x > _maxX) _maxX = x;
        if (y < _minY) _minY = y;
        if (y > _maxY) _maxY = y;
    }

    /// <summary>The rectangle to draw again, clamped to the picture; false when it holds no pixel.</summary>
    public bool Rectangle(out int x, out int y, out int width, out int height)
    {
        if (Whole)
        {
            (x, y, width, height) = (0, 0, _width, _height);
            return true;
        }
        var x0 = (int)Math.Clamp(MathF.Floor(_minX - Margin), 0, _width);
        var y0 = (int)Math.Clamp(MathF.Floor(_minY - Margin), 0, _height);
        var x1 = (int)Math.Clamp(MathF.Ceiling(_maxX + Margin), 0, _width);
        var y1 = (int)Math.Clamp(MathF.Ceiling(_maxY + Margin), 0, _height);
        (x, y, width, height) = (x0, y0, x1 - x0, y1 - y0);
        return width > 0 && height > 0;
    }

    /// <summary>Whether the rectangle covers more than <paramref name="share"/> of the picture.</summary>
    public bool Covers(float share)
    {
        if (Whole) return true;
        if (!Rectangle(out _, out _, out var w, out var h)) return false;
        return (double)w * h > (double)_width * _height * share;
    }
}
