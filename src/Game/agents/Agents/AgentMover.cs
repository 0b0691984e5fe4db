using System.Numerics;
using Engine;

namespace Vantrel.Idle;

/// <summary>
/// Walks one agent on the engine's path follower: sets the destination, reports arrival through the agent and
/// turns the body towards the follower's facing (the follower's own turning is switched off).
/// </summary>
public class AgentMover : Component
{
    public const float TurnSpeed = 360f;

    [NotContent] public Agent? agent;
    [NotContent] public PathFollower? ai;
    [NotContent] public PathFollower? controller;
    [NotContent] public bool UpdateRotation = true;
    [NotContent] public Vector3 destinationPoint;
    [NotContent] public float destinationRadius;
    [NotContent] public Quaternion rotationTarget = Quaternion.Identity;

    private bool _isPaused;
    private bool _hasDestination;
    private bool _listening;
    private int _turnedFrame = -1;

    /// <summary>A walk is under way.</summary>
    [NotContent] public bool IsMoving;

    /// <summary>A paused agent is locked in place for the others' avoidance too.</summary>
    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            _isPaused = value;
            if (controller.IsAlive()) controller!.Locked = value;
        }
    }

    protected override void Awake()
    {
        agent = GetComponent<Agent>();
        ai = GetComponent<PathFollower>();
        controller = ai;
        rotationTarget = Transform.Rotation;
    }

    protected override void OnEnable()
    {
        if (ai is null || _listening) return;
        ai.BeforeSearch += _onBeforeSearch ??= OnBeforeSearch;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (ai is null || !_listening) return;
        ai.BeforeSearch -= _onBeforeSearch;
        _listening = false;
    }

    private void OnBeforeSearch() => DoUpdate();

    // One delegate for the body's life: a rested body is enabled again for every agent that walks in it.
    private Action? _onBeforeSearch;

    public void Init()
    {
        IsPaused = false;
        if (ai.IsAlive()) ai!.UpdateRotation = false;
        // Until the first walk the agent's destination is where it stands, not the world's origin.
        destinationPoint = Transform.Position;
        rotationTarget = Transform.Rotation;
        _hasDestination = false;
    }

    public void SetSpeed(float speed)
    {
        if (ai.IsAlive()) ai!.MaxSpeed = speed;
    }

    public Quaternion TurnTo(Vector3 wDirection)
    {
        rotationTarget = Quat.LookRotation(wDirection, Vector3.UnitY, rotationTarget);
        return rotationTarget;
    }

    public bool MoveTo(Vector3 worldPoint, float radius)
    {
        destinationRadius = radius;
        var position = Transform.Position;
        var d = Vector3.Distance(position, worldPoint);
        var point = worldPoint;
        if (radius < d)
        {
            var t = Math.Clamp((d - radius) / d, 0f, 1f);
            point = position + (worldPoint - position) * t;
        }
        destinationPoint = Nav.NearestWalkable(point, out var node) ? node.Position : point;
        _hasDestination = true;
        if (ai.IsAlive()) ai!.Destination = destinationPoint;
        IsMoving = true;
        return true;
    }

    /// <summary>Stopping keeps the walk's destination: the agent stays where the walk took it.</summary>
    public void MoveStop()
    {
    }

    /// <summary>One frame of movement: keeps the destination, reports arrival, turns the body; returns the speed.</summary>
    public float DoUpdate()
    {
        var follower = ai.IsAlive() ? ai : null;
        if (follower is not null && (_hasDestination || follower.HasPath)) follower.Destination = destinationPoint;
        if (IsMoving && follower is not null)
        {
            rotationTarget = follower.Rotation;
            if (follower.ReachedDestination)
            {
                IsMoving = false;
                if (agent.IsAlive()) agent!.OnDestinationReached.Invoke(agent, true);
            }
        }
        // The follower's search may run this again within the frame; the body turns once a frame.
        if (UpdateRotation && _turnedFrame != Time.Frame)
        {
            _turnedFrame = Time.Frame;
            Turn();
        }
        return follower is null ? 0f : follower.Velocity.Length();
    }

    private void Turn()
    {
        var current = Transform.Rotation;
        // Facing its target already: writing it again would only mark the body and its bones moved.
        if (current == rotationTarget) return;
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, rotationTarget)));
        var angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
        Transform.Rotation = angle != 0f
            ? Quat.SlerpUnclamped(current, rotationTarget, MathF.Min(1f, Time.Delta * TurnSpeed / angle))
            : rotationTarget;
    }

    public void Destroy() => IsMoving = false;
}
