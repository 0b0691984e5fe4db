using Engine;
using Vantrel;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

/// <summary>A dialog that records what its host tells it.</summary>
public class TestDialog : DialogBase
{
    public readonly List<string> Calls = new();

    public override void OnMovedToFront() => Calls.Add("front");

    public override void OnMovedToBack() => Calls.Add("back");

    public override void OnVisibilityChange(bool visible) => Calls.Add("visible " + visible);
}

public class OtherDialog : TestDialog
{
}

public class NonModalDialog : TestDialog
{
}

/// <summary>Keeps the shade presses it is told of.</summary>
public class PressDialog : TestDialog
{
    public readonly List<PointerEventData> Presses = new();

    public override void OnShadePress(PointerEventData data) => Presses.Add(data);
}

/// <summary>Opens only when told, like a dialog that animates its opening.</summary>
public class SlowDialog : TestDialog
{
    public override void Show() => OnShowStart();

    public void FinishOpening() => OnShowEnd();
}

/// <summary>A dialog host on a UI layer with its holder, shade and canvas group, and pools for the test dialogs.</summary>
public class DialogFixture : FoundationHost
{
    public DialogFixture()
    {
        var pools = new SceneObject("Pools");
        pools.SetActive(false);
        var part = pools.AddComponent<PoolerPart>();
        foreach (var t in new[] { typeof(TestDialog), typeof(OtherDialog), typeof(NonModalDialog), typeof(SlowDialog), typeof(PressDialog) })
        {
            var template = SceneObject.CreateUI(t.Name, Templates.Transform);
            var dialog = (DialogBase)template.AddComponent(t);
            dialog.isModal = t != typeof(NonModalDialog);
            dialog.PoolableConfig.instancesMax = 4;
            part.PoolDefinitions.Add(new PoolDefinition { templateObject = template });
        }
        pools.SetActive(true);

        Host.Input.ScreenSize = new System.Numerics.Vector2(1080, 1920);
        var layer = SceneObject.CreateUI("Dialogs");
        layer.SetActive(false);
        layer.AddComponent<CanvasScaler>();
        layer.AddComponent<Canvas>();
        Group = layer.AddComponent<CanvasGroup>();
        Holder = SceneObject.CreateUI("Holder", layer.Transform).RectTransform!;
        Shade = SceneObject.CreateUI("Shade", Holder).AddComponent<Image>();
        Shade.Color = new Color(0, 0, 0, 0);
        View = layer.AddComponent<DialogView>();
        View.shade = Shade;
        View.dialogHolder = Holder;
        layer.SetActive(true);
    }

    public DialogView View { get; }
    public RectTransform Holder { get; }
    public Image Shade { get; }
    public CanvasGroup Group { get; }

    public T Open<T>() where T : TestDialog => View.AddDialog<T>(d => d.Init())!;

    /// <summary>The holder's children by name, back to front.</summary>
    public string Order()
    {
        var names = new List<string>();
        for (var i = 0; i < Holder.ChildCount; i++)
        {
            var child = Holder.GetChild(i).SceneObject;
            if (child.ActiveSelf) names.Add(child.Name);
        }
        return string.Join(" ", names);
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Presses the middle of the screen for one frame, then releases it.</summary>
    public void TapCentre()
    {
        Host.Input.Pointers.Add((0, new System.Numerics.Vector2(540, 960)));
        Host.Step();
        Host.Input.Pointers.Clear();
        Host.Step();
    }
}
