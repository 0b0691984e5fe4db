/*
 * Ties a marker to its station: Init stores the station, offsets the marker, aligns it with the
 * world axes and stamps the time, and Release, run on destruction, drops both references.
 * Overrides of these two must call the base versions.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>A floor marker that belongs to a station's current level model.</summary>
public abstract class MarkerBase : Component
{
    protected Transform? _transform;
    private Station? _station;

    /// <summary>Wall-clock UTC time of the last <see cref="Init"/>.</summary>
    [NotContent] public DateTime timeInit;

    public Station? Station => _station;

    public virtual void Init(Station? station)
    {
        _transform = Transform;
        _station = station;
        if (station is null)
        {
            var parent = Transform.Parent;
            Log.Error("No station found as parent of Marker: " + SceneObject.Name + "," + (parent is null ? "" : parent.SceneObject.Name), this);
        }
        else
        {
            _transform.LocalPosition += station.CurrentLevel?.UpgradeMarkerOffset ?? Vector3.Zero;
        }
        // Set in world space, so the station's own rotation does not turn the marker; this and the
        // time are set without a station too.
        _transform.Rotation = Quaternion.Identity;
        timeInit = Clock.UtcNow;
    }

    protected override void OnDestroy() => Release();

    protected virtual void Release()
    {
        _transform = null;
        _station = null;
    }
}
