using System.Numerics;

namespace Engine.Tests.UI;

using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// The UI gallery scene (content/scenes/UiGallery.scene.json) once loaded: its parts, and where on the screen
/// (pixels, origin bottom-left) a test finds the filled bar, the coloured text run and the world-space label.
/// The colours are the scene's.
/// </summary>
public sealed class UiGallery
{
    public const string Scene = "UiGallery";
    public const string Run = "Red run";
    public const float BarAmount = 0.6f;
    public static readonly Color BarFill = Color.FromHex("#2EB84C");
    public static readonly Color BarTrack = Color.FromHex("#2B2F3A");
    public static readonly Color RunColor = Color.FromHex("#FF3030");
    public static readonly Color LabelBack = Color.FromHex("#1E64DC");

    public Canvas Canvas { get; private init; } = null!;
    public Image Bar { get; private init; } = null!;
    public Image BarBack { get; private init; } = null!;
    public Text RichText { get; private init; } = null!;
    public Button[] Buttons { get; private init; } = [];
    public Toggle[] Tabs { get; private init; } = [];
    public ScrollView List { get; private init; } = null!;
    public Canvas WorldLabel { get; private init; } = null!;
    public Image WorldLabelBack { get; private init; } = null!;
    public Camera Camera { get; private init; } = null!;

    /// <summary>Finds the parts of the loaded gallery scene.</summary>
    public static UiGallery Find() => new()
    {
        Canvas = Get<Canvas>("/Gallery"),
        Bar = Get<Image>("/Gallery/Bar/Fill"),
        BarBack = Get<Image>("/Gallery/Bar"),
        RichText = Get<Text>("/Gallery/Rich Text"),
        Buttons = [Get<Button>("/Gallery/Upgrade"), Get<Button>("/Gallery/Collect")],
        Tabs = [Get<Toggle>("/Gallery/Tabs/Tab 1"), Get<Toggle>("/Gallery/Tabs/Tab 2"), Get<Toggle>("/Gallery/Tabs/Tab 3")],
        List = Get<ScrollView>("/Gallery/List"),
        WorldLabel = Get<Canvas>("/World Label"),
        WorldLabelBack = Get<Image>("/World Label/Back"),
        Camera = Get<Camera>("/Main Camera"),
    };

    private static T Get<T>(string path) where T : class =>
        SceneObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The gallery has no {typeof(T).Name} at {path}");

    /// <summary>The part of the bar that shows the fill colour (its rectangle cut at the fill amount).</summary>
    public UiRect FilledScreenRect()
    {
        var r = Bar.RectTransform.GetScreenRect();
        return r with { Width = r.Width * BarAmount };
    }

    /// <summary>The screen box of the glyphs of the coloured run.</summary>
    public UiRect RunScreenRect()
    {
        var glyphs = RichText.Glyphs;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Run.Length; i++)
        {
            var a = RichText.Transform.TransformPoint(new Vector3(glyphs[i].BottomLeft, 0));
            var b = RichText.Transform.TransformPoint(new Vector3(glyphs[i].TopRight, 0));
            min = Vector2.Min(min, new Vector2(a.X, a.Y));
            max = Vector2.Max(max, new Vector2(b.X, b.Y));
        }
        return UiRect.MinMax(min, max);
    }

    /// <summary>A point on the world label's background, left of and below its word.</summary>
    public Vector2 WorldLabelBackPoint()
    {
        var rect = WorldLabelBack.RectTransform.Rect;
        var p = Camera.WorldToScreenPoint(WorldLabelBack.Transform.TransformPoint(new Vector3(rect.X + 15, rect.Y + 10, 0)));
        return new Vector2(p.X, p.Y);
    }
}
