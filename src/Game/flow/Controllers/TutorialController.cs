/*
 * Drives one virtual camera in two ways: SetFocus starts a routine that waits, follows the target
 * and lets go by itself, while BeginFocus holds the target until EndFocus. Both go through Follow
 * and Release, which switch the camera on and off. A new request stops the routine kept in
 * _timedFocus, so an old one can't release the camera under it. Init has to run first, as it
 * records the distance both ways fall back on.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>The world's focus camera: pans to a target for a while, or follows one until released.</summary>
public class TutorialController : Component
{
    public const float DEFAULT_DELAY = 1f;
    public const float DEFAULT_TIME = 2f;

    public VirtualCamera? focusCamera;

    private float _initialDistance;
    private Routine? _timedFocus;
    private bool _hidDialogs;

    public void Init()
    {
        if (focusCamera.IsAlive())
        {
            _initialDistance = focusCamera!.CameraDistance;
            focusCamera.Enabled = false;
        }
    }

    /// <summary>
    /// A negative delay or time picks the default, while 0 is kept and means no wait: a delay of -1
    /// with a time of 0 waits 1 second, then follows and releases at once.
    /// </summary>
    public void SetFocus(Transform? target, float delay, float time, float distance)
    {
        if (!target.IsAlive() || !focusCamera.IsAlive()) return;
        StopTimedFocus();
        _timedFocus = StartRoutine(TimedFocus(target!, delay < 0f ? DEFAULT_DELAY : delay, time < 0f ? DEFAULT_TIME : time,
            distance <= 0f ? _initialDistance : distance));
    }

    private IEnumerator TimedFocus(Transform target, float delay, float time, float distance)
    {
        if (delay > 0f) yield return Wait.Pooled.Seconds(delay);
        // The target can be destroyed during the delay, so it is checked again before the camera
        // takes it.
        if (!target.IsAlive()) yield break;
        Follow(target, Vector3.Zero, distance);
        if (time > 0f) yield return Wait.Pooled.Seconds(time);
        Release();
    }

    public void BeginFocus(Transform? target, Vector3 offset)
    {
        StopTimedFocus();
        if (!target.IsAlive() || !focusCamera.IsAlive()) return;
        Follow(target!, offset, _initialDistance);
        if (Controller.DialogView is { } view)
        {
            view.Hide();
            _hidDialogs = true;
        }
    }

    public void EndFocus()
    {
        StopTimedFocus();
        Release();
        ShowDialogsAgain();
    }

    public bool IsFocused() => focusCamera.IsAlive() && focusCamera!.Enabled && focusCamera.Follow.IsAlive();

    private void Follow(Transform target, Vector3 offset, float distance)
    {
        focusCamera!.Follow = target;
        focusCamera.LookAt = target;
        focusCamera.TrackedObjectOffset = offset;
        // A distance of 0, as when Init recorded none, leaves the camera's own value alone.
        if (distance > 0f) focusCamera.CameraDistance = distance;
        focusCamera.Enabled = true;
    }

    private void Release()
    {
        if (!focusCamera.IsAlive()) return;
        focusCamera!.Follow = null;
        focusCamera.LookAt = null;
        focusCamera.Enabled = false;
    }

    private void StopTimedFocus()
    {
        StopRoutine(_timedFocus);
        _timedFocus = null;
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
