/*
 * Turns canvas shapes, sprites and text into Raylib and rlgl calls, either flat on the window or
 * on a plane in the scene. A pass starts with BeginScreen or BeginWorld, which set the flip and
 * clear the clips, and finishes with End, which draws what is still queued. Within a pass most
 * drawing methods wrap their output in Begin and Finish, which apply the canvas matrix in the
 * world and do nothing on screen. Textured shapes also go through BeginTexture, which stores the
 * tint that QuadUv and Radial read.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

using Engine.Core;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The UI toolkit's drawing calls on Raylib. Canvas points are y-up; Raylib draws y-down, so every point
/// becomes (x, flip - y): flip is the window height on screen and 0 in the world, where the canvas matrix
/// carries the flip instead.
/// </summary>
internal sealed unsafe class CanvasDrawer : ICanvasDrawing, ICanvasCutoutDrawing, ICanvasMaterialDrawing, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int RlTriangles = 0x0004;

    private readonly GpuResources _resources;
    private readonly FontCache _fonts;
    /// <summary>
    /// Window pixels, y-down. On screen each entry is already cut to the one below it, so the top
    /// entry alone is the clip in force.
    /// </summary>
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly Vector2[] _poly = new Vector2[12];
    private float _flip;
    /// <summary>
    /// The tint of the sprite being drawn, set by BeginTexture; QuadUv and Radial take no colour of
    /// their own.
    /// </summary>
    private Raylib_cs.Color _color = Raylib_cs.Color.White;
    private Matrix4x4 _worldMatrix = Matrix4x4.Identity;

    // Raylib's own vertex stage; the fragment keeps the colour where the hole sprite is see-through.
    private const string HoleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(fragColor.rgb, fragColor.a * (1.0 - texture(texture0, fragTexCoord).a)) * colDiffuse;
        }
        """;

    private readonly Shader _holeShader;

    // The "UiGrey" UI material: the texel towards its grey by "strength", then the vertex tint.
    private const string GreyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(t.rgb, vec3(g), clamp(strength, 0.0, 1.0)), t.a) * fragColor * colDiffuse;
        }
        """;

    private readonly Shader _greyShader;
    private readonly int _greyStrength;

    public CanvasDrawer(GpuResources resources, FontCache fonts)
    {
        _resources = resources;
        _fonts = fonts;
        _holeShader = Raylib.LoadShaderFromMemory(null, HoleFragment);
        _greyShader = Raylib.LoadShaderFromMemory(null, GreyFragment);
        _greyStrength = Raylib.GetShaderLocation(_greyShader, "strength");
    }

    /// <summary>
    /// Only the grey material is handled here. False means no shader mode was begun, so there is
    /// nothing for EndMaterial to end.
    /// </summary>
    public bool BeginMaterial(Material material)
    {
        if (material.Shader != Material.UiGrey || !Raylib.IsShaderValid(_greyShader)) return false;
        // Changing the shader first draws what is queued, so earlier shapes keep the shader they
        // were queued under.
        Raylib.BeginShaderMode(_greyShader);
        var strength = material.GetFloat(Material.StrengthProperty);
        Raylib.SetShaderValue(_greyShader, _greyStrength, &strength, ShaderUniformDataType.Float);
        return true;
    }

    public void EndMaterial() => Raylib.EndShaderMode();

    public bool InWorld { get; private set; }

    public IFontMetrics Font => _fonts;

    /// <summary>
    /// The height is that of the window in pixels: with 960, canvas y 0 lands on the bottom edge
    /// and y 960 on the top.
    /// </summary>
    public void BeginScreen(int height)
    {
        InWorld = false;
        _flip = height;
        _clips.Clear();
    }

    public void BeginWorld()
    {
        // Depth-tested against the scene, but no depth writes: a canvas's coplanar layers (a label on its
        // background) then draw in list order instead of fighting over depth.
        Rlgl.DrawRenderBatchActive();
        // Depth writing changes at once while shapes wait in the batch, so the batch is drawn
        // first; otherwise earlier scene geometry would lose its depth.
        Rlgl.DisableDepthMask();
        InWorld = true;
        _flip = 0;
        // The matrix is reset for each pass, so SetWorldMatrix has to be called after BeginWorld.
        _worldMatrix = Matrix4x4.Identity;
        _clips.Clear();
    }

    public void End()
    {
        // A clip left open would otherwise go on cutting whatever is drawn after this pass.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
        // The batch must go out while depth writes are still off, or the canvas layers would write
        // depth after all.
        Rlgl.DrawRenderBatchActive();
        if (InWorld) Rlgl.EnableDepthMask();
    }

    public void SetWorldMatrix(Matrix4x4 canvasToWorld) => _worldMatrix = canvasToWorld;

    // In the world the y flip is folded into the matrix: Raylib's y-down canvas -> our y-up canvas -> world.
    private void Begin()
    {
        if (!InWorld) return;
        // System.Numerics applies the left factor first. With flip 0 the point (3, 5) is sent as
        // (3, -5); the scale turns it back to (3, 5), and then the canvas matrix places it in the
        // world.
        var m = Matrix4x4.CreateScale(1, -1, 1) * _worldMatrix;
        Rlgl.PushMatrix();
        // The memory layout already fits: System.Numerics keeps the translation in the last four
        // floats, where OpenGL expects it.
        Rlgl.MultMatrixf((float*)&m);
    }

    private void Finish()
    {
        if (InWorld) Rlgl.PopMatrix();
    }

    public void FillRect(float x, float y, float width, float height, Color color)
    {
        if (width <= 0 || height <= 0 || color.A <= 0) return;
        Begin();
        // Raylib wants the top left corner, which is the canvas's upper edge: flip 960, y 100 and
        // height 50 give 960 - 100 - 50 = 810.
        Raylib.DrawRectangleRec(new Rectangle(x, _flip - y - height, width, height), color.ToRaylib());
        Finish();
    }

    /// <summary>A plain quad from four corners in canvas pixels (spinning confetti).</summary>
    /// <summary>Draws the screen particles of a canvas; set by the window.</summary>
    public Action<Canvas>? ScreenParticles { get; set; }

    /// <summary>
    /// Does nothing while no handler is set.
    /// </summary>
    public void DrawScreenParticles(Canvas canvas) => ScreenParticles?.Invoke(canvas);

    /// <summary>A sprite on any four corners of the screen (a, b, c, d counter-clockwise from its bottom left).</summary>
    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Sprite sprite, Color color)
    {
        if (color.A <= 0) return;
        var (u0, v0, u1, v1, _, _) = SpriteUv(sprite);
        var rc = color.ToRaylib();
        Begin();
        Rlgl.SetTexture(_resources.TextureId(sprite.Texture));
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        // Corner a takes the sprite's bottom left, and the others follow counter-clockwise. The
        // corners may lie anywhere, so the sprite can be turned or skewed.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, _flip - a.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(b.X, _flip - b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, _flip - c.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(d.X, _flip - d.Y);
        Rlgl.End();
        // Goes back to the default texture, so that later shapes do not sample this sprite.
        Rlgl.SetTexture(0);
        Finish();
    }

    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        if (color.A <= 0) return;
        var rc = color.ToRaylib();
        Begin();
        // A white texel leaves the vertex colour as it is, so the quad comes out in the plain
        // colour.
        Rlgl.SetTexture(_resources.WhiteTexture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(a.X, _flip - a.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(b.X, _flip - b.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(c.X, _flip - c.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(d.X, _flip - d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Finish();
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        if (width <= 0 || height <= 0 || color.A <= 0) return;
        var shorter = Math.Min(width, height);
        // Raylib takes the radius as a share of half the shorter side. For 200 x 40 a radius of 10
        // gives 20 / 40 = 0.5; from 20 upwards it stays at 1, which is a pill shape.
        var roundness = shorter <= 0 ? 0 : Math.Clamp(radius * 2f / shorter, 0f, 1f);
        Begin();
        Raylib.DrawRectangleRounded(new Rectangle(x, _flip - y - height, width, height), roundness, 8, color.ToRaylib());
        Finish();
    }

    /// <summary>
    /// Fills four strips around the hole's box, then, if the hole has a sprite, fills the box again
    /// where that sprite is transparent. Without a sprite the whole box stays open.
    /// </summary>
    public void FillRectWithHole(float x, float y, float width, float height,
        float holeX, float holeY, float holeWidth, float holeHeight, float holeRotation, Sprite? holeShape, Color color)
    {
        if (width <= 0 || height <= 0 || color.A <= 0) return;
        if (MathF.Abs(holeRotation) > 0.01f)
        {
            // A turned hole is cut as its upright bounding box.
            var rad = holeRotation * MathF.PI / 180f;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            float cx = holeX + holeWidth / 2, cy = holeY + holeHeight / 2;
            // The box of a turned rectangle around the same centre: 100 x 50 turned by 90 degrees
            // has c = 0 and s = 1 and becomes 50 x 100.
            float bw = holeWidth * c + holeHeight * s, bh = holeWidth * s + holeHeight * c;
            holeX = cx - bw / 2; holeY = cy - bh / 2; holeWidth = bw; holeHeight = bh;
            // The sprite would be drawn upright and stretched over the larger box, so a turned
            // hole is left as a plain rectangle.
            holeShape = null;
        }
        float x1 = x + width, y1 = y + height;
        // Clamping keeps the strips inside the rectangle wherever the hole lies. For a rectangle
        // from 0 to 100 and a hole from 150 to 200, both hole edges become 100: the left strip
        // spans the full width and the right one is empty, which FillRect skips.
        var hx0 = Math.Clamp(holeX, x, x1);
        var hy0 = Math.Clamp(holeY, y, y1);
        var hx1 = Math.Clamp(holeX + holeWidth, x, x1);
        var hy1 = Math.Clamp(holeY + holeHeight, y, y1);
        // The lower and upper strips span the full width, the side strips only the hole's height.
        // They do not overlap, so a translucent colour is not laid down twice.
        FillRect(x, y, width, hy0 - y, color);
        FillRect(x, hy1, width, y1 - hy1, color);
        FillRect(x, hy0, hx0 - x, hy1 - hy0, color);
        FillRect(hx1, hy0, x1 - hx1, hy1 - hy0, color);
        // An empty overlap returns here too, so the hole's width and height are above zero in the
        // divisions below.
        if (holeShape is null || hx1 <= hx0 || hy1 <= hy0 || !Raylib.IsShaderValid(_holeShader)) return;
        // The part of the hole inside the rectangle, with the sprite's uv cut to match.
        var (u0, v0, u1, v1, _, _) = SpriteUv(holeShape);
        // Texture units per canvas unit, taken from the whole hole. If a hole 100 wide starts 20
        // left of the rectangle, hx0 - holeX is 20 and the sprite starts a fifth of the way in.
        float du = (u1 - u0) / holeWidth, dv = (v1 - v0) / holeHeight;
        Raylib.BeginShaderMode(_holeShader);
        Begin();
        BeginTexture(holeShape, color);
        QuadUv(hx0, hy0, hx1, hy1, u0 + (hx0 - holeX) * du, v0 + (hy0 - holeY) * dv, u0 + (hx1 - holeX) * du, v0 + (hy1 - holeY) * dv);
        EndTexture();
        Finish();
        Raylib.EndShaderMode();
    }

    public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color)
    {
        if (width <= 0 || height <= 0) return;
        var (u0, v0, u1, v1, _, _) = SpriteUv(sprite);
        Begin();
        BeginTexture(sprite, color);
        QuadUv(x, y, x + width, y + height, u0, v0, u1, v1);
        EndTexture();
        Finish();
    }

    /// <summary>
    /// Draws the sprite as a 3 x 3 grid: corners keep their size, edges stretch along one axis and
    /// the middle along both. The border holds left, bottom, right and top in sprite pixels.
    /// </summary>
    public void DrawSlicedSprite(Sprite sprite, float x, float y, float width, float height, Color color, float borderScale = 1f)
    {
        if (width <= 0 || height <= 0) return;
        var (u0, v0, u1, v1, pw, ph) = SpriteUv(sprite);
        var b = sprite.Border;
        // With no border or no pixel size there is nothing to slice, and the plain sprite is
        // drawn.
        if (b == Vector4.Zero || pw <= 0 || ph <= 0) { DrawSprite(sprite, x, y, width, height, color); return; }
        // Corners keep their pixel size (scaled), shrunk together when the rectangle is too small.
        float l = b.X * borderScale, bo = b.Y * borderScale, r = b.Z * borderScale, t = b.W * borderScale;
        // Each axis shrinks separately. Left and right borders of 30 in a width of 40 give 40 /
        // 60, so each becomes 20 and the middle column has no width.
        var kx = l + r > width ? width / (l + r) : 1f;
        var ky = bo + t > height ? height / (bo + t) : 1f;
        l *= kx; r *= kx; bo *= ky; t *= ky;
        Span<float> xs = [x, x + l, x + width - r, x + width];
        Span<float> ys = [y, y + bo, y + height - t, y + height];
        var du = (u1 - u0) / pw;
        var dv = (v1 - v0) / ph;
        // Uses the unscaled border, because borderScale and the shrinking change the size on the
        // canvas, not which pixels of the sprite belong to a corner.
        Span<float> us = [u0, u0 + b.X * du, u1 - b.Z * du, u1];
        Span<float> vs = [v0, v0 + b.Y * dv, v1 - b.W * dv, v1];
        Begin();
        BeginTexture(sprite, color);
        // Rows run from the bottom up, like ys and vs. Cells without width or height are skipped.
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j]) QuadUv(xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
        EndTexture();
        Finish();
    }

    public void DrawFilledSprite(Sprite sprite, float x, float y, float width, float height, Color color,
        FillMethod method, int origin, float amount, bool clockwise = true)
    {
        // After clamping, 0 draws nothing and 1 takes the plain sprite path, so the cases below
        // see an amount strictly between them.
        amount = Math.Clamp(amount, 0f, 1f);
        if (width <= 0 || height <= 0 || amount <= 0) return;
        if (amount >= 1f) { DrawSprite(sprite, x, y, width, height, color); return; }
        var (u0, v0, u1, v1, _, _) = SpriteUv(sprite);
        Begin();
        BeginTexture(sprite, color);
        switch (method)
        {
            // The sprite is cropped, not squeezed: at width 200 and amount 0.25 a strip 50 wide
            // shows a quarter of the u range. Origin 1 keeps the right end, any other value the
            // left.
            case FillMethod.Horizontal:
            {
                var w = width * amount;
                var cut = u0 + (u1 - u0) * amount;
                if (origin == 1) QuadUv(x + width - w, y, x + width, y + height, u1 - (cut - u0), v0, u1, v1);
                else QuadUv(x, y, x + w, y + height, u0, v0, cut, v1);
                break;
            }
            // The same crop along y: origin 1 keeps the top part, any other value the bottom.
            case FillMethod.Vertical:
            {
                var h = height * amount;
                var cut = v0 + (v1 - v0) * amount;
                if (origin == 1) QuadUv(x, y + height - h, x + width, y + height, u0, v1 - (cut - v0), u1, v1);
                else QuadUv(x, y, x + width, y + h, u0, v0, u1, cut);
                break;
            }
            // Every other fill method is drawn as a sweep around the centre.
            default:
                Radial(x, y, width, height, u0, v0, u1, v1, origin, amount, clockwise);
                break;
        }
        EndTexture();
        Finish();
    }

    // A pie slice from the centre: the sweep starts at the origin side and is cut against the rectangle.
    private void Radial(float x, float y, float w, float h, float u0, float v0, float u1, float v1, int origin, float amount, bool clockwise)
    {
        // Degrees in canvas space, counter-clockwise from the right: 0 starts at the bottom, 1 at
        // the right, 2 at the top, 3 at the left. The mask folds other values into this range.
        var start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        // Angles grow counter-clockwise while y points up, so a clockwise fill sweeps through
        // negative angles.
        var sweep = 360f * amount * (clockwise ? -1f : 1f);
        var cx = x + w * 0.5f;
        var cy = y + h * 0.5f;
        // One step covers at most 30 degrees: an amount of 0.25 sweeps 90 degrees in 3 steps.
        // Small sweeps still get 2.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 30f));
        var count = 0;
        for (var i = 0; i <= steps && count < _poly.Length; i++)
        {
            var a = (start + sweep * i / steps) * MathF.PI / 180f;
            var dx = MathF.Cos(a);
            var dy = MathF.Sin(a);
            // Scale the direction until it touches the rectangle's edge.
            var k = MathF.Min(MathF.Abs(dx) > 1e-6f ? 0.5f * w / MathF.Abs(dx) : float.MaxValue,
                              MathF.Abs(dy) > 1e-6f ? 0.5f * h / MathF.Abs(dy) : float.MaxValue);
            // Along an axis one component is near zero and its limit becomes MaxValue, so the
            // other side decides: straight up, k is h / 2 and the point lies on the top edge.
            _poly[count++] = new Vector2(cx + dx * k, cy + dy * k);
        }
        Rlgl.Begin(RlTriangles);
        // Reads the stored tint, so BeginTexture must have run before.
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        // A fan around the centre: each neighbouring pair of edge points makes one triangle.
        for (var i = 0; i + 1 < count; i++)
        {
            Vertex(cx, cy, x, y, w, h, u0, v0, u1, v1);
            Vertex(_poly[i].X, _poly[i].Y, x, y, w, h, u0, v0, u1, v1);
            Vertex(_poly[i + 1].X, _poly[i + 1].Y, x, y, w, h, u0, v0, u1, v1);
        }
        Rlgl.End();
    }

    private void Vertex(float px, float py, float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        // The texture coordinate follows the position within the rectangle, so the sprite stays
        // still while the slice uncovers it. The centre gets the middle of the uv range. Width and
        // height must not be zero, which DrawFilledSprite checks.
        Rlgl.TexCoord2f(u0 + (u1 - u0) * (px - x) / w, v0 + (v1 - v0) * (py - y) / h);
        Rlgl.Vertex2f(px, _flip - py);
    }

    // Glyph by glyph with the engine's own advances, so text lands where a headless layout put it.
    public void DrawText(string text, float x, float y, float size, Color color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A <= 0) return;
        var font = _fonts.Get(size, bold, out var raylibSize);
        // Here y is the baseline, while Raylib places a glyph by its top: flip 960, y 100 and
        // ascent 20 give 840.
        var top = _flip - (y + _fonts.Ascent(size));
        var rc = color.ToRaylib();
        Begin();
        for (var i = 0; i < text.Length; i++)
        {
            // A surrogate pair is one character in two chars; ++i consumes the second, so the pair
            // is drawn and advanced once.
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            // A space draws nothing but still moves x on below.
            if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(x, top), raylibSize, rc);
            x += _fonts.Advance(cp, size, bold);
        }
        Finish();
    }

    public void DrawGlyph(int codepoint, float x, float y, float size, Color color, float rotation = 0f, bool bold = false)
    {
        if (size <= 0 || color.A <= 0 || codepoint == ' ') return;
        var font = _fonts.Get(size, bold, out var raylibSize);
        var ascent = _fonts.Ascent(size);
        Begin();
        Rlgl.PushMatrix();
        // The origin moves to the glyph's baseline point first, so the rotation turns the glyph
        // around that point and not around the canvas corner.
        Rlgl.Translatef(x, _flip - y, 0);
        // Raylib's y-down axes reverse the sense of a turn; the minus makes a positive rotation
        // counter-clockwise on the canvas.
        Rlgl.Rotatef(-rotation, 0, 0, 1);
        // Lifting the glyph by its ascent puts its baseline on the pivot.
        Raylib.DrawTextCodepoint(font, codepoint, new Vector2(0, -ascent), raylibSize, color.ToRaylib());
        Rlgl.PopMatrix();
        Finish();
    }

    public void PushClip(float x, float y, float width, float height)
    {
        // A scissor is an upright window rectangle and cannot follow a canvas in the scene, so
        // nothing is clipped there. The entry only keeps pushes and pops in step.
        if (InWorld) { _clips.Push((0, 0, int.MaxValue, int.MaxValue)); return; }
        // Edges round outwards so that partly covered pixels stay visible: x 10.3 with width 5.2
        // covers pixels 10 to 16.
        var left = (int)MathF.Floor(x);
        var top = (int)MathF.Floor(_flip - y - height);
        var right = (int)MathF.Ceiling(x + width);
        var bottom = (int)MathF.Ceiling(_flip - y);
        if (_clips.Count > 0)
        {
            var c = _clips.Peek();
            left = Math.Max(left, c.X);
            top = Math.Max(top, c.Y);
            right = Math.Min(right, c.X + c.W);
            bottom = Math.Min(bottom, c.Y + c.H);
        }
        // Clips that do not meet would give a negative size; zero hides everything instead.
        var clip = (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        _clips.Push(clip);
        Raylib.BeginScissorMode(clip.left, clip.top, clip.Item3, clip.Item4);
    }

    public void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (InWorld) return;
        if (_clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var c = _clips.Peek();
        // Raylib's scissor does not nest: each call replaces the last, so the outer clip has to be
        // set again.
        Raylib.BeginScissorMode(c.X, c.Y, c.W, c.H);
    }

    /// <summary>
    /// The corners are already world positions, so neither the flip nor the canvas matrix is
    /// applied. Without a sprite the quad is plain colour; outside a world pass nothing is drawn.
    /// </summary>
    public void DrawWorldQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Sprite? sprite, Color color)
    {
        if (!InWorld) return;
        var (u0, v0, u1, v1, _, _) = sprite is null ? (0f, 0f, 1f, 1f, 1f, 1f) : SpriteUv(sprite);
        Rlgl.SetTexture(sprite is null ? _resources.WhiteTexture : _resources.TextureId(sprite.Texture));
        Rlgl.Begin(RlQuads);
        var rc = color.ToRaylib();
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Textures are stored bottom row first, so v grows upwards like canvas y.
    private (float U0, float V0, float U1, float V1, float Width, float Height) SpriteUv(Sprite sprite)
    {
        var tex = _resources.Get(sprite.Texture);
        // At least 1, so that an empty texture does not cause a division by zero.
        float tw = Math.Max(1, tex.Width), th = Math.Max(1, tex.Height);
        var r = sprite.Rect;
        // A rectangle without width or height stands for the whole texture.
        if (r.Z <= 0 || r.W <= 0) return (0, 0, 1, 1, tw, th);
        // The rectangle holds x, y, width and height in pixels. In a 256 x 128 texture, (64, 32,
        // 64, 32) gives u and v from 0.25 to 0.5 and a size of 64 x 32.
        return (r.X / tw, r.Y / th, (r.X + r.Z) / tw, (r.Y + r.W) / th, r.Z, r.W);
    }

    private void BeginTexture(Sprite sprite, Color color)
    {
        Rlgl.SetTexture(_resources.TextureId(sprite.Texture));
        _color = color.ToRaylib();
    }

    private static void EndTexture() => Rlgl.SetTexture(0);

    /// <summary>
    /// Takes the lower left and upper right corners in canvas points and sends them
    /// counter-clockwise as seen on screen, the same turn as DrawQuad; with back-face culling on,
    /// the reverse order would not show.
    /// </summary>
    private void QuadUv(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(_color.R, _color.G, _color.B, _color.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, _flip - y1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, _flip - y0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, _flip - y0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, _flip - y1);
        Rlgl.End();
    }

    /// <summary>
    /// Unloading needs the OpenGL context, so this has to run before the window is closed.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadShader(_holeShader);
        Raylib.UnloadShader(_greyShader);
    }
}
