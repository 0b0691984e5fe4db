using System.Collections;
using System.Numerics;
using Engine;
using Vantrel;
using Vantrel.Utils;
using Vantrel.View;

namespace Vantrel.Idle;

/// <summary>
/// Leads the player through the first world switch with the tutorial mask: the HUD's map button, then (with the map
/// open) the location of the world it leads to, then, once that is selected, Play. Ends for good with the first switch.
/// </summary>
public class WorldTutorial : BaseBehaviour
{
    public const string VIEW_UPDATED_LOG = "View updated";
    public static readonly Vector2 ButtonMaskSize = new(220f, 220f);
    public static readonly Vector2 LocationMaskSize = new(260f, 260f);
    public static readonly Vector2 PlayMaskPadding = new(50f, 50f);

    public InputChannelSO? joystickInputChannel;
    public string? TargetScene;
    [NotContent] private bool _didClickButton;
    [NotContent] private bool _isTargetSelected;
    [NotContent] private int _shown = -1;

    public bool DidClickButton => _didClickButton;

    public bool IsTargetSelected => _isTargetSelected;

    protected override void Start() => StartRoutine(DoUpdate());

    /// <summary>The HUD and its map button exist and the button is shown.</summary>
    public bool IsPassed() => ControllerGame.UI is { } ui && ui.WorldSelectButton.IsAlive() && ui.WorldSelectButton!.IsShown;

    /// <summary>The element's size on the screen: its rectangle times its overall scale.</summary>
    public static Vector2 GetScreenSpaceRect(RectTransform element)
    {
        var rect = element.Rect;
        var scale = element.LossyScale;
        return new Vector2(rect.Width * scale.X, rect.Height * scale.Y);
    }

    protected override void Update()
    {
        var host = Controller.DialogView;
        var ui = ControllerGame.UI;
        if (host is null || ui is null || !ui.WorldSelectButton.IsAlive()) return;
        var map = host.GetDialog<DialogWorldSelector>();
        _didClickButton = map is not null;
        var target = map?.GetLocation(new SceneRef(TargetScene));
        _isTargetSelected = map is not null && target is not null && map.Selected is not null && map.Selected == target;
        UpdateView();
    }

    public void UpdateView()
    {
        var view = Controller.Tutorial;
        if (view is null) return;
        if (!ControllerGame.CanSwitchWorlds || ControllerGame.HasSwitchWorlds)
        {
            RemoveMask(view);
            return;
        }
        var host = Controller.DialogView!;
        var map = host.GetDialog<DialogWorldSelector>();
        WorldSelectorLocation? target = null;
        if (map is not null && host.DialogCount == 1) target = map.GetLocation(new SceneRef(TargetScene));
        else if (host.HasDialogs)
        {
            RemoveMask(view);
            return;
        }
        int step;
        if (_isTargetSelected && map?.Info?.Button is { } play)
        {
            var rect = (RectTransform)play.Transform;
            view.EnableMask(ScreenPoint(rect), GetScreenSpaceRect(rect) + PlayMaskPadding, TutorialView.MaskShape.Rectangle);
            step = 2;
        }
        else if (_didClickButton && target?.Target is { } location)
        {
            view.EnableMask(ScreenPoint(location), LocationMaskSize, TutorialView.MaskShape.Meta);
            step = 1;
        }
        else if (ControllerGame.UI!.IsHidden)
        {
            // an intro or a camera zone has faded the HUD out: a highlight there would ring an empty spot
            RemoveMask(view);
            return;
        }
        else
        {
            view.EnableMask(ScreenPoint((RectTransform)ControllerGame.UI!.WorldSelectButton!.Transform), ButtonMaskSize, TutorialView.MaskShape.Meta);
            step = 0;
        }
        // the highlight follows its element every frame; the log tells only when it moves to another one
        if (step == _shown) return;
        _shown = step;
        Engine.Diagnostics.Log.Info(VIEW_UPDATED_LOG, this);
    }

    // The world's task tutorial shares the mask: only a highlight this tutorial placed is taken away.
    private void RemoveMask(TutorialView view)
    {
        if (_shown < 0) return;
        _shown = -1;
        view.DisableMask();
    }

    // an overlay element's position as a screen point
    private static Vector2 ScreenPoint(RectTransform element) => element.GetScreenRect().Center;

    private IEnumerator DoUpdate()
    {
        if (Controller.Tutorial is { } view) RemoveMask(view);
        yield return null;
        Engine.Diagnostics.Log.Info("#Tutorial World# Checking if already switched worlds", this);
        if (ControllerGame.HasSwitchWorlds) yield break;
        Engine.Diagnostics.Log.Info("#Tutorial World# Waiting for condition", this);
        while (!IsPassed()) yield return null;
        Engine.Diagnostics.Log.Info("#Tutorial World# Condition reached", this);
        Engine.Diagnostics.Log.Info("#Tutorial World# Wait until we can switch worlds", this);
        while (!ControllerGame.CanSwitchWorlds) yield return null;
        if (joystickInputChannel is not null)
        {
            joystickInputChannel.Value = Vector2.Zero;
            joystickInputChannel.OnJoystickEnd();
        }
        SceneObject.FindFirst<Joystick>()?.ResetJoystick();
        Engine.Diagnostics.Log.Info("#Tutorial World# Wait until we switched worlds", this);
        while (!ControllerGame.HasSwitchWorlds) yield return null;
        if (Controller.Tutorial is { } mask) RemoveMask(mask);
        Engine.Diagnostics.Log.Info("#Tutorial World# Completed", this);
    }
}
