using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// The UI gallery, built in code: two buttons, a toggle group of three tabs, a filled bar, a scroll list, rich
/// text with a coloured run and an inline sprite, and a world-space label over a box. A window test draws it and
/// looks at the pixels this class says where to find (screen pixels, origin bottom-left).
/// </summary>
public sealed class UiGallery
{
    public static readonly Color BarFill = Color.FromHex("#2EB84CFF");
    public static readonly Color BarTrack = Color.FromHex("#2B2F3AFF");
    public static readonly Color RunColor = Color.FromHex("#FF3030FF");
    public static readonly Color LabelBack = Color.FromHex("#1E64DCFF");
    public const float BarAmount = 0.6f;

    public Canvas Canvas { get; private set; } = null!;
    public Image Bar { get; private set; } = null!;
    public Image BarBack { get; private set; } = null!;
    public Text RichText { get; private set; } = null!;
    public Button[] Buttons { get; } = new Button[2];
    public Toggle[] Tabs { get; } = new Toggle[3];
    public ScrollView List { get; private set; } = null!;
    public Canvas WorldLabel { get; private set; } = null!;
    public Image WorldLabelBack { get; private set; } = null!;
    public SceneObject Box { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    /// <summary>The characters of the coloured run in the rich text.</summary>
    public const string Run = "Red run";

    public static UiGallery Build()
    {
        var g = new UiGallery();
        g.BuildWorld();
        g.BuildScreen();
        return g;
    }

    private void BuildWorld()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 3, -6);
        cameraObject.Transform.LookAt(new Vector3(0, 1, 0));
        Camera = cameraObject.AddComponent<Camera>();

        Box = new SceneObject("Box");
        Box.Transform.Position = new Vector3(0, 0.5f, 0);
        Box.AddComponent<MeshRenderer>();

        var label = SceneObject.CreateUI("World Label");
        label.Transform.Position = new Vector3(0, 1.8f, 0);
        label.Transform.LocalScale = new Vector3(Canvas.WorldSpaceScale);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(160, 60);
        WorldLabel = label.AddComponent<Canvas>();
        WorldLabel.RenderMode = RenderMode.WorldSpace;
        label.AddComponent<FaceCamera>();
        WorldLabelBack = Stretch("Back", label.Transform).SceneObject.AddComponent<Image>();
        WorldLabelBack.Color = LabelBack;
        WorldLabelBack.CornerRadius = 12;
        var text = Stretch("Text", label.Transform).SceneObject.AddComponent<Text>();
        text.Value = "<b>Box</b>";
        text.Alignment = TextAnchor.MiddleCenter;
        text.FontSize = 40;
        text.RaycastTarget = false;
    }

    private void BuildScreen()
    {
        var root = SceneObject.CreateUI("Gallery");
        root.AddComponent<CanvasScaler>();
        Canvas = root.AddComponent<Canvas>();
        var t = root.Transform;

        var back = Place("Bar", t, new(0.5f, 1), new(0, -120), new(800, 60));
        BarBack = back.SceneObject.AddComponent<Image>();
        BarBack.Color = BarTrack;
        Bar = Stretch("Fill", back).SceneObject.AddComponent<Image>();
        Bar.Type = ImageType.Filled;
        Bar.FillMethod = FillMethod.Horizontal;
        Bar.FillAmount = BarAmount;
        Bar.Color = BarFill;

        RichText = Place("Rich Text", t, new(0.5f, 1), new(0, -240), new(900, 100)).SceneObject.AddComponent<Text>();
        RichText.FontSize = 56;
        RichText.Color = Color.White;
        RichText.Value = $"<color=#FF3030>{Run}</color> and <sprite name=\"icon_cash\"> 1,250";

        for (var i = 0; i < 2; i++)
        {
            var b = Place($"Button {i}", t, new(0.5f, 1), new(-220 + 440 * i, -400), new(380, 140));
            var image = b.SceneObject.AddComponent<Image>();
            image.Sprite = SpriteLibrary.Current.Find("ui_panel");
            image.Type = ImageType.Sliced;
            image.Color = Color.FromHex("#F2A33AFF");
            Buttons[i] = b.SceneObject.AddComponent<Button>();
            var label = Stretch("Label", b).SceneObject.AddComponent<Text>();
            label.Value = i == 0 ? "Upgrade" : "<b>Collect</b>";
            label.Alignment = TextAnchor.MiddleCenter;
            label.FontSize = 48;
        }

        var tabs = Place("Tabs", t, new(0.5f, 1), new(0, -580), new(900, 120));
        var group = tabs.SceneObject.AddComponent<ToggleGroup>();
        var row = tabs.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        for (var i = 0; i < 3; i++)
        {
            var tab = Place($"Tab {i}", tabs, new(0.5f, 0.5f), Vector2.Zero, new(280, 120));
            tab.SceneObject.AddComponent<Image>().Color = Color.FromHex("#3A4256FF");
            var check = Stretch("On", tab).SceneObject.AddComponent<Image>();
            check.Color = Color.FromHex("#5BC0F8FF");
            Tabs[i] = tab.SceneObject.AddComponent<Toggle>();
            Tabs[i].Graphic = check;
            Tabs[i].Group = group;
        }
        Tabs[0].IsOn = true;

        var viewport = Place("List", t, new(0.5f, 0), new(0, 120), new(900, 700));
        viewport.SceneObject.AddComponent<Image>().Color = Color.FromHex("#20242EFF");
        viewport.SceneObject.AddComponent<Mask>();
        List = viewport.SceneObject.AddComponent<ScrollView>();
        var content = Place("Content", viewport, new(0.5f, 1), Vector2.Zero, new(900, 0));
        content.Pivot = new Vector2(0.5f, 1);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildForceExpandHeight = false;
        column.Padding = new RectOffset(20, 20, 20, 20);
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 12; i++)
        {
            var item = Place($"Row {i}", content, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
            item.SceneObject.AddComponent<Image>().Color = i % 2 == 0 ? Color.FromHex("#39414FFF") : Color.FromHex("#323946FF");
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            var text = Stretch("Text", item).SceneObject.AddComponent<Text>();
            text.Value = $"<sprite name=\"icon_star\"> Row {i + 1}";
            text.Alignment = TextAnchor.MiddleLeft;
            text.FontSize = 44;
        }
        List.Content = content;
    }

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

    /// <summary>Where the world label's centre lands on the screen.</summary>
    public Vector2 WorldLabelScreenPoint()
    {
        var p = Camera.WorldToScreenPoint(WorldLabel.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.Set(anchor, anchor, new Vector2(0.5f), position, size);
        return rect;
    }

    private static RectTransform Stretch(string name, Transform parent)
    {
        var rect = (RectTransform)SceneObject.CreateUI(name, parent).Transform;
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return rect;
    }
}
