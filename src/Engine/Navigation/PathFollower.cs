using System.Numerics;

namespace Engine.Navigation;

using Engine.Core;
using Engine.Diagnostics;
using Engine.Scene;

/// <summary>
/// Walks its object along grid paths to <see cref="Destination"/> and steps aside for other followers.
/// <para>Setting the destination every frame is cheap: a small change only moves the path's end when it stays in
/// sight; a bigger one asks for a new search, run at the next engine-systems point (<see cref="PathPending"/>).</para>
/// <para>"Reached" (<see cref="ReachedEndOfPath"/>, <see cref="ReachedDestination"/>) holds once the follower is within
/// <see cref="EndReachedDistance"/> of the path's end, or when it has made no progress for <see cref="StallTime"/>
/// seconds within <see cref="StallRadius"/> of it (a crowded line); it stays set until the destination changes. A
/// partial path (the destination cannot be reached) counts as reached at its end.</para>
/// </summary>
public class PathFollower : Component
{
    /// <summary>Destination moves smaller than this keep the current path.</summary>
    public const float RepathTolerance = 0.05f;
    private const float StuckTime = 0.3f;
    private const float JamTime = 1f;
    internal int Serial;
    private static readonly Quaternion StuckTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 50f * MathF.PI / 180f);

    [Field] private float maxSpeed = 1.5f;
    [Field] private float acceleration = 8f;
    [Field] private float rotationSpeed = 360f;
    [Field] private float endReachedDistance = 0.2f;
    [Field] private float stallRadius = 1f;
    [Field] private float stallTime = 0.5f;
    [Field] private float radius = 0.3f;
    [Field] private float priority = 0.5f;
    [Field] private bool locked;
    [Field] private bool updatePosition = true;
    [Field] private bool updateRotation = true;

    private readonly List<Vector3> _path = new();
    private int _corner;
    private Vector3 _destination;
    private bool _hasDestination;
    private Vector3 _searched;
    private bool _pending;
    private bool _reached;
    private bool _partial;
    private float _bestRemaining = float.PositiveInfinity;
    private float _stall;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private int _writtenVersion = -1;
    internal int AvoidanceIndex;
    private Vector3 _preferred;

    public PathFollower() => NavWorld.Ensure();

    public float MaxSpeed { get => maxSpeed; set => maxSpeed = MathF.Max(0f, value); }

    /// <summary>How fast the speed changes (units per second²).</summary>
    public float Acceleration { get => acceleration; set => acceleration = MathF.Max(0.01f, value); }

    /// <summary>Degrees per second of turning towards the walking direction.</summary>
    public float RotationSpeed { get => rotationSpeed; set => rotationSpeed = MathF.Max(0f, value); }

    public float EndReachedDistance { get => endReachedDistance; set => endReachedDistance = MathF.Max(0f, value); }

    /// <summary>Within this of the end, standing still for <see cref="StallTime"/> also counts as reached.</summary>
    public float StallRadius { get => stallRadius; set => stallRadius = MathF.Max(0f, value); }

    public float StallTime { get => stallTime; set => stallTime = MathF.Max(0f, value); }

    /// <summary>The body's radius for avoidance.</summary>
    public float Radius { get => radius; set => radius = MathF.Max(0.01f, value); }

    /// <summary>Avoidance priority: against a higher one this follower does more of the giving way.</summary>
    public float Priority { get => priority; set => priority = MathF.Max(0f, value); }

    /// <summary>A locked follower never moves; the others go round it.</summary>
    public bool Locked { get => locked; set => locked = value; }

    /// <summary>Whether the follower writes its object's position (off: it only simulates).</summary>
    public bool UpdatePosition { get => updatePosition; set => updatePosition = value; }

    /// <summary>Whether the follower turns its object (off: read <see cref="Rotation"/>).</summary>
    public bool UpdateRotation { get => updateRotation; set => updateRotation = value; }

    /// <summary>Stops walking the path (the follower still steps aside for others).</summary>
    public bool IsStopped { get; set; }

    /// <summary>Run just before each path search (set the destination here to search for the latest one).</summary>
    public event Action? BeforeSearch;

    public Vector3 Destination
    {
        get => _destination;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z)) return;
            _destination = value;
            if (!_hasDestination)
            {
                _hasDestination = true;
                RequestSearch();
                return;
            }
            if (Vector3.Distance(value, _searched) <= RepathTolerance) return;
            if (_pending || !TryRetarget(value)) RequestSearch();
        }
    }

    public bool HasPath => _path.Count > 0;
    public bool PathPending => _pending;
    public bool ReachedEndOfPath => _reached && HasPath;
    public bool ReachedDestination => _reached && !_pending;

    /// <summary>Distance left along the path (infinite without one).</summary>
    public float RemainingDistance => HasPath ? Remaining(_position) : float.PositiveInfinity;

    /// <summary>The velocity of the last move.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity the path asks for (before avoidance).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>The follower's facing (its object's rotation when <see cref="UpdateRotation"/> is on).</summary>
    public Quaternion Rotation => _rotation;

    /// <summary>The follower's position (its object's position when <see cref="UpdatePosition"/> is on).</summary>
    public Vector3 Position => _position;

    /// <summary>The current path's corners, first to last (for the debug view).</summary>
    public IReadOnlyList<Vector3> Path => _path;

    /// <summary>Whether the current path ends short of the destination.</summary>
    public bool IsPartial => _partial;

    /// <summary>Moves to <paramref name="position"/> at once, at rest; with <paramref name="clearPath"/> the path is searched again.</summary>
    public void Teleport(Vector3 position, bool clearPath = true)
    {
        _position = position;
        if (updatePosition)
        {
            Transform.Position = position;
            _writtenVersion = Transform.Version;
        }
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        if (!clearPath) return;
        _path.Clear();
        _corner = 0;
        ResetReached();
        if (_hasDestination) RequestSearch();
    }

    /// <summary>Forgets the destination and the path and stands at rest where the object is, as a new follower would.</summary>
    public void ResetPath()
    {
        _path.Clear();
        _corner = 0;
        _hasDestination = false;
        _destination = default;
        _searched = default;
        _pending = false;
        _partial = false;
        ResetReached();
        IsStopped = false;
        _position = Transform.Position;
        _rotation = Transform.Rotation;
        _writtenVersion = Transform.Version;
        _preferred = default;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }

    internal void OnRegistered()
    {
        _position = Transform.Position;
        _rotation = Transform.Rotation;
        _writtenVersion = Transform.Version;
        Velocity = Vector3.Zero;
        if (_hasDestination) RequestSearch();
    }

    private void RequestSearch()
    {
        _pending = true;
        ResetReached();
    }

    private void ResetReached()
    {
        _reached = false;
        _stall = 0f;
        _bestRemaining = float.PositiveInfinity;
    }

    /// <summary>Moves the path's end when the new destination is in sight of the corner before it.</summary>
    private bool TryRetarget(Vector3 destination)
    {
        if (_path.Count < 2) return false;
        var world = NavWorld.Ensure();
        if (!world.NearestWalkable(destination, out var node)) return false;
        var before = _corner >= _path.Count - 1 ? _position : _path[^2];
        if (!world.LineClear(before, node.Position)) return false;
        _path[^1] = new Vector3(node.Position.X, _path[^1].Y, node.Position.Z);
        if (_corner >= _path.Count - 1) _path[^2] = new Vector3(_position.X, _path[^1].Y, _position.Z);
        _searched = destination;
        _partial = false;
        ResetReached();
        return true;
    }

    internal void Search()
    {
        try { BeforeSearch?.Invoke(); }
        catch (Exception e) { Log.Exception(e, this); }
        _pending = false;
        if (!IsActiveAndEnabled) return;
        SyncPosition();
        _searched = _destination;
        _corner = 1;
        ResetReached();
        if (NavWorld.Ensure().FindPath(_position, _destination, _path, out _partial)) return;
        // Off every grid: the nearest reachable point is where it stands, so the walk ends here.
        _path.Clear();
        _path.Add(_position);
        _path.Add(_position);
        _partial = true;
    }

    private void SyncPosition()
    {
        if (updatePosition && Transform.Version != _writtenVersion) _position = Transform.Position;
    }

    private float Remaining(Vector3 from)
    {
        var i = Math.Min(_corner, _path.Count - 1);
        var total = Flat(_path[i] - from).Length();
        for (var k = i; k < _path.Count - 1; k++) total += Flat(_path[k + 1] - _path[k]).Length();
        return total;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Works out the wanted velocity for this frame.</summary>
    internal Avoidance.Agent Steer(float dt)
    {
        SyncPosition();
        var desired = Vector3.Zero;
        if (HasPath && !locked)
        {
            var reach = MathF.Max(0.1f, maxSpeed * dt * 1.5f);
            while (_corner < _path.Count - 1 && Flat(_path[_corner] - _position).Length() <= reach) _corner++;
            var remaining = Remaining(_position);
            var toCorner = Flat(_path[_corner] - _position);
            var dist = toCorner.Length();
            if (!IsStopped && dist > 0.01f)
            {
                var speed = MathF.Min(maxSpeed, MathF.Sqrt(2f * acceleration * remaining));
                desired = toCorner / dist * speed;
            }
        }
        DesiredVelocity = desired;
        // Stuck face to face: bear right (when there is room), so that a jam turns into a roundabout.
        if (_stall > StuckTime && !_reached && desired != Vector3.Zero)
        {
            var turned = Vector3.Transform(desired, StuckTurn);
            if (NavWorld.Ensure().IsWalkable(_position + Vector3.Normalize(turned) * (radius * 2f))) desired = turned;
        }
        var preferred = MoveTowards(Velocity, desired, acceleration * dt);
        _preferred = preferred;
        return new Avoidance.Agent
        {
            Position = new Vector2(_position.X, _position.Z),
            Velocity = new Vector2(Velocity.X, Velocity.Z),
            Preferred = new Vector2(preferred.X, preferred.Z),
            Radius = radius,
            MaxSpeed = MathF.Max(maxSpeed, 0.5f),
            Priority = JamPriority(),
            Locked = locked,
        };
    }

    /// <summary>
    /// In a jam that bearing right cannot clear (a narrow gap with people coming both ways), followers take turns:
    /// every two seconds half of them (by serial number) give way.
    /// </summary>
    private float JamPriority()
    {
        if (_stall <= JamTime || _reached) return priority;
        var turn = (Serial + (int)((_stall - JamTime) / 2f)) % 2 == 0;
        return turn ? priority * 4f + 0.1f : priority * 0.25f;
    }

    /// <summary>Moves by the avoided velocity, kept on walkable cells, then turns and judges arrival.</summary>
    internal void Advance(float dt, Vector2 velocity)
    {
        if (locked || dt <= 0f)
        {
            Velocity = Vector3.Zero;
            JudgeArrival(dt);
            return;
        }
        var world = NavWorld.Ensure();
        var wanted = _position + new Vector3(velocity.X, 0f, velocity.Y) * dt;
        var next = world.ClampMove(_position, wanted);
        // Pressed against a wall by the others: walk the path instead (the others keep stepping aside).
        if (Vector3.DistanceSquared(next, _position) < 1e-10f && _preferred != Vector3.Zero)
            next = world.ClampMove(_position, _position + _preferred * dt);
        Velocity = (next - _position) / dt;
        var before = _position;
        var turnedFrom = _rotation;
        _position = next;
        var flat = Flat(Velocity);
        if (flat.LengthSquared() > 0.0025f)
        {
            var target = EulerMath.LookRotation(flat, Vector3.UnitY, _rotation);
            _rotation = RotateTowards(_rotation, target, rotationSpeed * dt);
        }
        // A follower standing still leaves its object (and the bones under it) untouched rather than writing the same pose.
        var untouched = Transform.Version == _writtenVersion;
        if (updatePosition && !(untouched && _position == before))
        {
            Transform.Position = _position;
            _writtenVersion = Transform.Version;
        }
        if (updateRotation && !(untouched && _rotation == turnedFrom))
        {
            Transform.Rotation = _rotation;
            _writtenVersion = Transform.Version;
        }
        JudgeArrival(dt);
    }

    private void JudgeArrival(float dt)
    {
        if (_reached || _pending || !HasPath) return;
        var remaining = Remaining(_position);
        if (remaining <= endReachedDistance)
        {
            _reached = true;
            return;
        }
        if (remaining < _bestRemaining - 0.01f)
        {
            _bestRemaining = remaining;
            _stall = 0f;
            return;
        }
        _stall += dt;
        if (remaining <= stallRadius && _stall >= stallTime) _reached = true;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxDelta || len < 1e-6f ? to : from + d / len * maxDelta;
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        var angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        if (angle < 1e-3f || angle <= maxDegrees) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }
}
