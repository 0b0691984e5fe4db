using System.Collections;
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The world's focus camera: pans to a target for a while, or follows one until released.</summary>
public class TutorialController : Component
{
    public const float DEFAULT_DELAY = 1f;
    public const float DEFAULT_TIME = 2f;
    public const string DESTROYED_TARGET_LOG = "#Tutorial# Focus target is destroyed; no focus";

    /// <summary>The framing distance used when a caller gives none: the focus camera's own once a world has started.</summary>
    public static float initialDistance = 20f;

    public VirtualCamera? cameraFocus;
    public float FocusDelay = DEFAULT_DELAY;
    public float FocusTime = DEFAULT_TIME;
    public bool syncFocusCameraRotation = true;

    /// <summary>The focus camera's framing: it holds the distance and the tracked-object offset.</summary>
    [NotContent] public VirtualCamera? framingTransposer;
    [NotContent] private Routine? coFocus;
    [NotContent] private bool _hidDialogs;
    private readonly Func<bool> _isBlending = IsBrainBlending;

    /// <summary>The focus camera under its older name.</summary>
    public VirtualCamera? focusCamera
    {
        get => cameraFocus;
        set => cameraFocus = value;
    }

    public void Init()
    {
        framingTransposer = cameraFocus.IsAlive() && cameraFocus!.Body == CameraBody.Framing ? cameraFocus : null;
        if (framingTransposer is not null) initialDistance = framingTransposer.CameraDistance;
        if (cameraFocus.IsAlive()) cameraFocus!.Enabled = false;
    }

    public void SetFocus(Transform? transform, float delay, float time, float distance)
    {
        if (distance <= 0f) distance = initialDistance;
        if (framingTransposer.IsAlive()) framingTransposer!.CameraDistance = distance;
        if (transform is not null && !transform.IsAlive())
        {
            Log.Warning(DESTROYED_TARGET_LOG, this);
            return;
        }
        var active = ActiveGameCamera();
        if (!active.IsAlive() || transform is null || !cameraFocus.IsAlive()) return;
        StopTimedFocus();
        cameraFocus!.Follow = transform;
        if (syncFocusCameraRotation) cameraFocus.Transform.LocalRotation = active!.Transform.LocalRotation;
        if (delay < 0f) delay = FocusDelay;
        if (time < 0f) time = FocusTime;
        coFocus = StartRoutine(TimedFocus(delay, time));
    }

    private IEnumerator TimedFocus(float delay, float time)
    {
        if (delay > 0f) yield return Wait.Pooled.Seconds(delay);
        HideDialogs();
        if (cameraFocus.IsAlive()) cameraFocus!.Enabled = true;
        yield return null;
        yield return Wait.Pooled.While(_isBlending);
        if (time > 0f) yield return Wait.Pooled.Seconds(time);
        if (cameraFocus.IsAlive())
        {
            cameraFocus!.Follow = null;
            cameraFocus.Enabled = false;
        }
        yield return null;
        yield return Wait.Pooled.While(_isBlending);
        ShowDialogsAgain();
        coFocus = null;
    }

    public void BeginFocus(Transform? transform, Vector3 offset)
    {
        StopTimedFocus();
        if (!cameraFocus.IsAlive() || ControllerGame.CameraBrain is null) return;
        if (transform is not null && !transform.IsAlive())
        {
            Log.Warning(DESTROYED_TARGET_LOG, this);
            return;
        }
        cameraFocus!.Follow = transform;
        var active = ActiveGameCamera();
        if (syncFocusCameraRotation && active.IsAlive() && active != cameraFocus) cameraFocus.Transform.LocalRotation = active!.Transform.LocalRotation;
        if (framingTransposer.IsAlive()) framingTransposer!.TrackedObjectOffset = offset;
        cameraFocus.Enabled = true;
        HideDialogs();
    }

    /// <summary>Ends a held focus; a timed focus in progress runs on.</summary>
    public void EndFocus()
    {
        if (cameraFocus.IsAlive())
        {
            cameraFocus!.Follow = null;
            cameraFocus.Enabled = false;
        }
        if (Controller.DialogView is { } view)
        {
            view.Show();
            _hidDialogs = false;
        }
    }

    /// <summary>A timed focus is waiting, showing its target or returning.</summary>
    public bool IsTimedFocusRunning => coFocus is not null;

    public bool IsFocused() => cameraFocus.IsAlive() && cameraFocus!.Enabled && cameraFocus.Follow.IsAlive();

    // The director's camera; before the director's first frame (a world just initialised) the camera it is about to take.
    private static VirtualCamera? ActiveGameCamera()
    {
        var brain = ControllerGame.CameraBrain;
        if (brain is null) return null;
        if (brain.ActiveCamera.IsAlive()) return brain.ActiveCamera;
        return Runtime.Current.TryGetService<CameraSystem>(out var cameras) ? cameras.Best() : null;
    }

    private static bool IsBrainBlending() => ControllerGame.CameraBrain is { IsBlending: true };

    private void HideDialogs()
    {
        if (Controller.DialogView is not { } view) return;
        view.Hide();
        _hidDialogs = true;
    }

    private void StopTimedFocus()
    {
        if (coFocus is null) return;
        StopRoutine(coFocus);
        coFocus = null;
    }

    // Only the layer this controller hid is shown again, so a focus cut short never leaves dialogs invisible.
    private void ShowDialogsAgain()
    {
        if (!_hidDialogs) return;
        _hidDialogs = false;
        Controller.DialogView?.Show();
    }

    protected override void OnDestroy() => ShowDialogsAgain();
}
