/*
 * Listens to the queue of the station on the same object from Start to OnDestroy. Each change
 * compares the line's length with the level's threshold, and only a crossing, in either direction,
 * adds or removes the warning; isBlocked holds the last answer. A click on the warning reaches
 * OnWarningClicked, which moves the tutorial's focus here.
 */
using Engine;

namespace Vantrel.Idle;

/// <summary>Warns while the protest line is long enough to block the entrance; a click on the warning shows the line.</summary>
public class ProtestStationHandler : Component
{
    public const string WarningId = "protest";

    [NotContent] public Station? _station;
    public string warningText = "Protestors are blocking the entrance!";
    public Sprite? warningIcon;
    [NotContent] public bool isBlocked;

    private Action? _onQueueChanged;
    private Action? _onClicked;
    private StationQueue? _listened;

    protected override void Start()
    {
        _station = GetComponent<Station>();
        _onQueueChanged = OnQueueChanged;
        _onClicked = OnWarningClicked;
        if (_station.IsAlive() && _station!.Queue.IsAlive())
        {
            // Kept so that OnDestroy unsubscribes from the very queue subscribed to, whatever
            // _station.Queue returns by then.
            _listened = _station.Queue;
            _listened!.OnQueueChanged.AddListener(_onQueueChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (_listened is not null && _onQueueChanged is not null) _listened.OnQueueChanged.RemoveListener(_onQueueChanged);
        _listened = null;
    }

    public void OnQueueChanged()
    {
        if (!_station.IsAlive() || !_station!.Queue.IsAlive()) return;
        // With a threshold of 5, four in line do not block and the fifth does; a missing level
        // counts as 0.
        var threshold = _station.CurrentLevel?.QueueThreshold ?? 0;
        // No threshold never blocks, as the spawn gate reads it.
        var blocked = threshold > 0 && _station.Queue!.QueueCount >= threshold;
        if (blocked == isBlocked) return;
        isBlocked = blocked;
        var warnings = ControllerGame.UI?.Warnings;
        if (!warnings.IsAlive()) return;
        if (blocked) warnings!.AddWarning(WarningId, warningIcon, warningText, _onClicked);
        else warnings!.RemoveWarning(WarningId);
    }

    public void OnWarningClicked()
    {
        var tutorial = ControllerGame.Tutorial;
        // A focus already running is left alone.
        if (!tutorial.IsAlive() || tutorial!.IsFocused()) return;
        tutorial.SetFocus(Transform, 0f, 2f, -1f);
    }
}
