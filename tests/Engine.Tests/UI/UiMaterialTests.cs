/*
 * Checks materials on UI images in two ways. The first test draws an image and replays its command
 * on two canvases, one that knows the material's shader and one that does not, to see when the
 * drawing is wrapped. The second reads materials from JSON through the content binder and checks
 * the shader, the strength and the reported errors. The shading canvas forwards drawing to a
 * recording canvas and shares its list, so the wrapping and the drawing appear in one sequence.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.UI;

/// <summary>UI images drawn through a material: its colour tints, its shader wraps the drawing where the backend knows it.</summary>
public class UiMaterialTests
{
    /// <summary>
    /// Gathers the commands of the screen canvases into one list, so a test can demand exactly one.
    /// </summary>
    private static List<UiDrawCommand> Commands() => UiSystem.Current.ScreenLists.SelectMany(l => l.Commands).ToList();

    /// <summary>A canvas that can shade: writes down where a material begins and ends around the calls.</summary>
    private sealed class ShadingCanvas(string known) : ICanvasDrawing, ICanvasMaterialDrawing
    {
        private readonly RecordingCanvas _inner = new();
        /// <summary>
        /// The inner canvas's own list, not a copy: begin and end land between the draw calls they
        /// surround.
        /// </summary>
        public List<string> Calls => _inner.Calls;
        /// <summary>
        /// False means the shader is unknown here. Nothing is recorded then, and the replay draws
        /// the image plainly without a matching end.
        /// </summary>
        public bool BeginMaterial(Material material)
        {
            if (material.Shader != known) return false;
            Calls.Add($"begin {material.Shader} {material.GetFloat(Material.StrengthProperty)}");
            return true;
        }
        public void EndMaterial() => Calls.Add("end");
        public bool InWorld => false;
        public IFontMetrics Font => _inner.Font;
        public void SetWorldMatrix(Matrix4x4 canvasToWorld) => _inner.SetWorldMatrix(canvasToWorld);
        public void FillRect(float x, float y, float width, float height, Color color) => _inner.FillRect(x, y, width, height, color);
        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => _inner.FillRoundedRect(x, y, width, height, radius, color);
        public void DrawSprite(Sprite sprite, float x, float y, float width, float height, Color color) => _inner.DrawSprite(sprite, x, y, width, height, color);
        public void DrawSlicedSprite(Sprite sprite, float x, float y, float width, float height, Color color, float borderScale = 1) => _inner.DrawSlicedSprite(sprite, x, y, width, height, color, borderScale);
        public void DrawFilledSprite(Sprite sprite, float x, float y, float width, float height, Color color, FillMethod method, int origin, float amount, bool clockwise = true) =>
            _inner.DrawFilledSprite(sprite, x, y, width, height, color, method, origin, amount, clockwise);
        public void DrawText(string text, float x, float y, float size, Color color, bool bold = false) => _inner.DrawText(text, x, y, size, color, bold);
        public void DrawGlyph(int codepoint, float x, float y, float size, Color color, float rotation = 0, bool bold = false) => _inner.DrawGlyph(codepoint, x, y, size, color, rotation, bold);
        public void PushClip(float x, float y, float width, float height) => _inner.PushClip(x, y, width, height);
        public void PopClip() => _inner.PopClip();
        public void DrawWorldQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Sprite? sprite, Color color) => _inner.DrawWorldQuad(a, b, c, d, sprite, color);
    }

    [Fact]
    public void An_image_with_a_material_is_tinted_by_its_colour_and_carries_it_to_the_canvas_with_its_current_strength()
    {
        using var host = UiFixture.Host(540, 960);
        var canvas = UiFixture.ScreenCanvas();
        var image = UiFixture.Centered("Building", canvas.Transform, Vector2.Zero, new(200, 200)).With<Image>();
        image.Sprite = SpriteLibrary.Current.Find("icon_star");
        image.Color = new Color(1f, 0.5f, 1f, 1f);
        var material = new Material(Material.UiGrey) { Color = new Color(0.5f, 1f, 1f, 1f) };
        material.SetFloat(Material.StrengthProperty, 1f);
        image.Material = material;
        host.Step();

        var command = Assert.Single(Commands());
        Assert.Same(material, command.Material);
        // The tint is a product per channel: (1, 0.5, 1) times (0.5, 1, 1) gives (0.5, 0.5, 1),
        // with alpha 1.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 1f), command.Color);

        // Changed after the command was made. The command holds the same material object, so the
        // replay sees 0.25 and not the 1 set earlier.
        material.SetFloat(Material.StrengthProperty, 0.25f);
        var shading = new ShadingCanvas(Material.UiGrey);
        UiDrawListReplay.Draw(command, shading);
        var plain = new ShadingCanvas("Other");
        UiDrawListReplay.Draw(command, plain);

        Assert.Equal(["begin UiGrey 0.25", "sprite icon_star", "end"], shading.Calls);
        // An unknown shader costs the effect but not the image: the sprite is still drawn.
        Assert.Equal(["sprite icon_star"], plain.Calls);
    }

    /// <summary>
    /// Each row gives the JSON, the expected shader and strength, and part of the expected error,
    /// or null for none. Bad input still yields a material: a strength that is no number reads as
    /// 0, and a misspelt shader key leaves the shader at Lit.
    /// </summary>
    public static TheoryData<string, string, float, string?> Materials => new()
    {
        { "\"UiGrey\"", Material.UiGrey, 0f, null },
        { "{ \"shader\": \"UiGrey\", \"name\": \"UI_MapBuilding\", \"color\": \"#808080\", \"floats\": { \"_Strength\": 1 } }", Material.UiGrey, 1f, null },
        { "{ \"shader\": \"UiGrey\", \"floats\": { \"_Strength\": \"lots\" } }", Material.UiGrey, 0f, "expected a number" },
        { "{ \"shade\": \"UiGrey\" }", Material.Lit, 0f, "unknown material key \"shade\"" },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void Content_writes_a_material_as_a_shader_name_or_an_object_and_bad_keys_are_named(string json, string shader, float strength, string? error)
    {
        // A fresh name for each run keeps the rows and parallel runs out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "ui-material-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        // Gives the database a root with an empty scene list, so the sole errors expected are
        // those from the material.
        File.WriteAllText(Path.Combine(root, "scenes.json"), "[]");
        try
        {
            // Errors are collected for the checks below instead of being logged.
            var db = new ContentDatabase(root, logErrors: false);
            var context = new ContentReadContext(db, "t.json", new List<SceneObject>());
            var material = (Material?)ContentBinder.Read(JToken.Parse(json), typeof(Material), context);

            Assert.NotNull(material);
            Assert.Equal(shader, material!.Shader);
            Assert.Equal(strength, material.GetFloat(Material.StrengthProperty));
            // A valid row must leave no error at all; a bad row needs its text in at least one
            // message.
            if (error is null) Assert.Empty(db.Errors);
            else Assert.Contains(db.Errors, e => e.Message.Contains(error, StringComparison.Ordinal));
        }
        finally
        {
            // In the finally block, so the folder goes even when a check fails; true removes the
            // file inside with it.
            Directory.Delete(root, true);
        }
    }
}
