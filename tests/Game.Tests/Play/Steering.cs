using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Tests.Play;

/// <summary>
/// How a person steers the player to a place with the joystick, frame by frame: a drag towards the next corner of the
/// walking grid's path (round the furniture), slower near the place, and letting go where the player will coast to a
/// stop there. The headless session and the window tests steer through it, each with its own pointer.
/// </summary>
public sealed class Steering
{
    // Within this distance of a place the walk slows down, so the player does not coast far past it.
    public const float SlowDownDistance = 2.5f;

    private readonly List<Vector3> _corners = new();
    private readonly float _fullDrag;
    private readonly float _slowDrag;
    private Vector3 _was;
    private float _started;
    private float _replanAt;

    /// <param name="fullDrag">How far the finger drags to walk at full pace (screen units).</param>
    /// <param name="slowDrag">How far it drags to walk slowly near the place.</param>
    public Steering(float fullDrag, float slowDrag)
    {
        _fullDrag = fullDrag;
        _slowDrag = slowDrag;
    }

    /// <summary>Starts a walk from where the player stands.</summary>
    public void Begin(Player player)
    {
        _was = Flat(player.Transform.Position);
        _started = Time.Now;
        _replanAt = 0f;
        _corners.Clear();
    }

    /// <summary>
    /// The drag for this frame from where the finger went down (screen units, y up), or null when it is time to let
    /// go; fails when the walk takes longer than <paramref name="seconds"/> of game time.
    /// </summary>
    public Vector2? Next(Player player, Vector3 place, float within, float seconds, bool slowly = false)
    {
        var mover = player.Mover ?? throw new InvalidOperationException("the player has no mover");
        place.Y = 0f;
        var at = Flat(player.Transform.Position);
        var left = Vector3.Distance(at, place);
        // speed falls at the mover's deceleration once the mouse is let go: it covers half its pace that long
        var pace = Time.Delta > 0f ? Vector3.Distance(at, _was) / Time.Delta : 0f;
        var coast = pace * mover.Speed / (2f * MathF.Max(0.01f, mover.Decceleration));
        _was = at;
        if (left <= within || left <= coast) return null;
        var elapsed = Time.Now - _started;
        if (elapsed > seconds) throw new TimeoutException($"the player did not reach {place} in time: it stands at {at}, {left:0.00} away");
        if (elapsed >= _replanAt)
        {
            _corners.Clear();
            if (!Nav.FindPath(at, place, _corners, out _) || _corners.Count == 0) _corners.Add(place);
            _replanAt = elapsed + 0.5f;
        }
        var toward = NextCorner(at, place);
        return Direction(toward - at) * (slowly || left < SlowDownDistance ? _slowDrag : _fullDrag);
    }

    // The joystick turns a drag into a walk relative to the camera's facing: screen up walks away from the camera.
    private static Vector2 Direction(Vector3 worldDirection)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the world has no camera");
        var forward = Flat(Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation));
        var right = Flat(Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation));
        var v = new Vector2(Vector3.Dot(worldDirection, Normalised(right)), Vector3.Dot(worldDirection, Normalised(forward)));
        return v.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(v);
    }

    // The first corner of the planned path that is still ahead (more than a step away); the place itself at the end.
    // The path starts where the player stood when it was planned, which is behind it by now.
    // Within a stride of the place it goes straight there: a pad or pile may lie off the walking grid, whose path
    // then ends beside it.
    private Vector3 NextCorner(Vector3 at, Vector3 place)
    {
        if (Vector3.Distance(at, place) < 1.5f) return place;
        for (var i = 1; i < _corners.Count; i++)
        {
            var corner = Flat(_corners[i]);
            if (Vector3.Distance(corner, at) > 0.4f) return i == _corners.Count - 1 ? place : corner;
        }
        return place;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 Normalised(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);
}
