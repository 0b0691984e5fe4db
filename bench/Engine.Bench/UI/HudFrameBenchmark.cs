/*
 * Times a HUD whose text never stays the same from one frame to the next. Setup builds the canvas,
 * a column of rows and a table of ready-made label strings, then runs three frames untimed. Each
 * Frame call takes the next set of strings, assigns it to the labels and steps the host, so the
 * work caused by the text change falls inside the timed call. Frame relies on both the labels and
 * the table being filled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench.UI;

using Engine.Content;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

/// <summary>
/// A HUD of 200 UI elements (20 rows of ten: background, icon, label, pips, badge, button) in a vertical layout,
/// with all 20 labels given new rich text every frame: one headless frame (layout, text shaping, draw lists).
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private const int Rows = 20;
    private const int Variants = 64;

    private EngineHost _host = null!;
    private readonly Text[] _labels = new Text[Rows];
    /// <summary>
    /// Indexed by variant, then row. The strings are made in Setup so that formatting them is not
    /// counted in the frame.
    /// </summary>
    private readonly string[][] _values = new string[Variants][];
    private int _frame;

    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // The repository's content gives the real font metrics (a fixed-advance stand-in without it).
        _host = EngineHost.Create(ContentFolder.FindRepositoryContent(AppContext.BaseDirectory));
        _host.Input.ScreenSize = new Vector2(540, 960);
        var sprite = new Sprite(new Texture(64, 64, "bench")) { Rect = new Vector4(0, 0, 64, 64), Border = new Vector4(16) };
        // The name must match the sprite tag in the label strings below.
        SpriteLibrary.Current.Add("bench_icon", sprite);

        var canvasObject = SceneObject.CreateUI("Hud");
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<Canvas>();
        var list = SceneObject.CreateUI("List", canvasObject.Transform);
        var listRect = (RectTransform)list.Transform;
        listRect.Stretch();
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        column.ChildForceExpandHeight = false;
        // Ten elements a row: the row itself with its background, the icon, the label, five pips,
        // the badge and the button.
        for (var r = 0; r < Rows; r++)
        {
            var row = Element($"Row {r}", list.Transform);
            row.SceneObject.AddComponent<Image>().Sprite = sprite;
            row.SceneObject.GetComponent<Image>()!.Type = ImageType.Sliced;
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 80;
            var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 8;
            layout.ChildForceExpandWidth = false;
            Element("Icon", row.Transform).SceneObject.AddComponent<Image>().Sprite = sprite;
            var label = Element("Label", row.Transform);
            _labels[r] = label.SceneObject.AddComponent<Text>();
            _labels[r].FontSize = 32;
            label.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 400;
            for (var p = 0; p < 5; p++) Element("Pip", row.Transform).SceneObject.AddComponent<Image>();
            Element("Badge", row.Transform).SceneObject.AddComponent<Image>().Sprite = sprite;
            var button = Element("Buy", row.Transform);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
        }
        // The canvas and the list are not counted.
        ElementCount = Rows * 10;
        for (var v = 0; v < Variants; v++)
        {
            _values[v] = new string[Rows];
            // Variant 1 of row 2 shows 37 + 202 = 239 and a bold 3. The next variant adds 37 to
            // the first number and 1 to the second, so no label repeats its text in consecutive
            // frames.
            for (var r = 0; r < Rows; r++)
                _values[v][r] = $"<color=#FFD700>{(v * 37 + r * 101) % 100000:N0}</color> / <b>{v + r}</b> <sprite name=\"bench_icon\">";
        }
        for (var i = 0; i < 3; i++) Frame();
    }

    private static RectTransform Element(string name, Transform parent)
    {
        // The cast relies on CreateUI giving the object a RectTransform.
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.SizeDelta = new Vector2(60, 60);
        return rect;
    }

    [Benchmark(Description = "HUD frame: 200 elements, 20 labels changing")]
    public void Frame()
    {
        // The first call uses set 0, the 64th uses set 63 and the 65th starts over.
        var values = _values[_frame++ % Variants];
        // Values are set before the step so that this frame has to process them.
        for (var r = 0; r < Rows; r++) _labels[r].Value = values[r];
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
