/*
 * Drives the character each frame from controlMode, which decides where facing, speed and ground
 * covered come from. Update does nothing until Init has subscribed to input and upgrades and set
 * inited. It then picks a target rotation, feeds _speed to the animator, turns the body, reports
 * starts and stops through OnMovementChanged, and moves the controller under the joystick. LookAt,
 * MoveToPosition and DoPet take over by changing controlMode and steering through targetForward or
 * the path follower while Update keeps running, and set the mode back to INPUT when they finish.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Vantrel.Idle;

/// <summary>
/// Moves the player's character: under the joystick it faces the stick's direction relative to the camera and walks
/// by root motion with gravity; on a path it walks to a point; with no control it only turns to a stored facing.
/// </summary>
public class PlayerMover : Component
{
    public enum ControlMode
    {
        NONE = 0,
        INPUT = 1,
        NAVMESH = 2,
    }

    public const string GameCameraTag = "GameCamera";

    /// <summary>Ground the walk clip covers per second at full "Speed" and a "SpeedBoost" of 1; the path walk matches it.</summary>
    public static readonly float WalkSpeed = new Vector3(0f, 0.636f, 4.8084f).Length();

    private static readonly int SpeedId = Animator.StringToHash("Speed");
    private static readonly int IsMovingId = Animator.StringToHash("IsMoving");
    private static readonly int SpeedBoostId = Animator.StringToHash("SpeedBoost");
    private static readonly int SlipId = Animator.StringToHash("Slip");
    private static readonly int PetId = Animator.StringToHash("Pet");

    [Field] private InputChannelSO? _inputChannelSo;
    /// <summary>
    /// Raised only when moving turns into standing or back, not every frame; Player uses it to
    /// begin and end station services.
    /// </summary>
    public readonly BoolEvent OnMovementChanged = new();
    public float RotationSpeed = 540f;
    /// <summary>
    /// Change of the speed value per second: at 5 a full start takes 0.2 seconds, and at a
    /// Decceleration of 1 a full stop takes one second.
    /// </summary>
    public float Acceleration = 5f;
    public float Decceleration = 1f;
    private Animator? _animator;
    private CharacterController? _controller;
    private bool inited;
    private bool isMoving;
    [NotContent] public Player? Player;
    private PathFollower? ai;
    private float _speed;
    /// <summary>
    /// A unit direction on the ground under the joystick, kept when the stick is released; on a
    /// path it is the follower's desired velocity instead.
    /// </summary>
    private Vector3 _movementDirection;
    /// <summary>
    /// Gathers gravity in each Update that runs to its end, but only ApplyRootMotion turns it into
    /// movement.
    /// </summary>
    private float ySpeed;
    private float originalStepOffset;
    [NotContent] public ControlMode controlMode;
    /// <summary>
    /// The facing Update turns to in NONE mode; the scripted turns move it step by step and the
    /// body follows.
    /// </summary>
    private Quaternion targetForward = Quaternion.Identity;
    private Vector3 targetPosition;

    private readonly Action _onJoystickStarted;
    private readonly Action _onJoystickEnded;
    private readonly Action _onCancelTutorial;
    private readonly Action _onLevelChanged;
    /// <summary>
    /// What was really subscribed to. InputChannel can be replaced and the definition can change,
    /// so Unlisten must not look them up again.
    /// </summary>
    private AgentDefinition? _listenedDefinition;
    private InputChannelSO? _listenedChannel;

    public PlayerMover()
    {
        _onJoystickStarted = OnJoystickStarted;
        _onJoystickEnded = OnJoystickEnded;
        _onCancelTutorial = OnCancelTutorial;
        _onLevelChanged = OnLevelChanged;
    }

    public bool IsMoving => isMoving;

    public Animator? Animator => _animator;

    public InputChannelSO? InputChannel { get => _inputChannelSo; set => _inputChannelSo = value; }

    /// <summary>The speed value: 0 to 1 under the joystick, the follower's speed on a path.</summary>
    public float Speed => _speed;

    public Vector3 MovementDirection => _movementDirection;

    public bool IsInited => inited;

    /// <summary>
    /// Null without a live player, which makes SpeedFactor fall back to 1.
    /// </summary>
    private AgentDefinition? Definition => Player.IsAlive() ? Player!.Definition : null;

    protected override void Awake()
    {
        Player = GetComponent<Player>();
        _animator = GetComponentInChildren<Animator>(true);
        _controller = GetComponent<CharacterController>();
        // The controller stays off until Init, and the path follower until MoveToPosition needs
        // it, so neither acts on the body before then.
        if (_controller is not null) _controller.Enabled = false;
        ai = GetComponent<PathFollower>();
        if (ai is not null) ai.Enabled = false;
    }

    /// <summary>
    /// Player calls this after loading the upgrades, so OnLevelChanged below hands the restored
    /// speed factor to the animator. Unlisten comes first to avoid double subscriptions on a
    /// repeated call, and inited is set last because it lets Update run.
    /// </summary>
    public void Init()
    {
        if (_controller is not null) _controller.Enabled = true;
        Unlisten();
        if (_inputChannelSo is not null)
        {
            _inputChannelSo.JoystickStarted += _onJoystickStarted;
            _inputChannelSo.JoystickEnded += _onJoystickEnded;
            _inputChannelSo.JoystickStarted += _onCancelTutorial;
            _listenedChannel = _inputChannelSo;
        }
        if (Definition is { } definition)
        {
            definition.OnLevelChanged += _onLevelChanged;
            _listenedDefinition = definition;
        }
        originalStepOffset = _controller?.StepOffset ?? 0f;
        OnLevelChanged();
        controlMode = ControlMode.INPUT;
        inited = true;
    }

    protected override void OnDestroy() => Unlisten();

    private void Unlisten()
    {
        if (_listenedChannel is not null)
        {
            _listenedChannel.JoystickStarted -= _onJoystickStarted;
            _listenedChannel.JoystickEnded -= _onJoystickEnded;
            _listenedChannel.JoystickStarted -= _onCancelTutorial;
            _listenedChannel = null;
        }
        if (_listenedDefinition is not null)
        {
            _listenedDefinition.OnLevelChanged -= _onLevelChanged;
            _listenedDefinition = null;
        }
    }

    private void OnJoystickStarted() { }

    private void OnJoystickEnded() { }

    /// <summary>
    /// Removes itself at the first joystick start, so it runs once for each Init.
    /// </summary>
    private void OnCancelTutorial()
    {
        if (_listenedChannel is not null) _listenedChannel.JoystickStarted -= _onCancelTutorial;
    }

    /// <summary>
    /// Plays the walk clip at the bought speed, the same factor that ApplyRootMotion puts on the
    /// ground covered.
    /// </summary>
    public void OnLevelChanged() => _animator?.SetFloat(SpeedBoostId, SpeedFactor);

    private float SpeedFactor => Definition?.SpeedFactor ?? 1f;

    public void SetTargetForward(Quaternion rot) => targetForward = rot;

    protected override void Update()
    {
        if (!inited || ControllerGame.Instance is null) return;
        var camera = ActiveCamera();
        // Without an active camera the whole step is skipped, so gravity and turning pause along
        // with steering.
        if (camera is null) return;
        var dt = Time.Delta;
        var body = Transform.Rotation;
        var target = body;
        switch (controlMode)
        {
            case ControlMode.NONE:
                target = targetForward;
                // Eases the speed down without reading the stick; LookAt and MoveToPosition set it
                // to 0 themselves and so stop at once.
                Smooth(0f, dt);
                break;
            case ControlMode.INPUT:
                target = SteerByInput(camera, body, dt);
                break;
            case ControlMode.NAVMESH:
                target = SteerByPath(body);
                break;
        }
        _animator?.SetFloat(SpeedId, _speed);
        // Clears the fall speed on landing, before gravity is added again below. On the ground the
        // downward push therefore stays at one frame's worth instead of growing.
        if (_controller is not null && _controller.IsGrounded && ySpeed < 0f)
        {
            ySpeed = 0f;
            _controller.StepOffset = originalStepOffset;
        }
        // Turns by at most RotationSpeed for this frame's time, starting from the rotation read at
        // the top of the step.
        Transform.Rotation = Quat.Angle(body, target) <= 0f ? target : Quat.RotateTowards(body, target, RotationSpeed * dt);
        // Compares with exact zero, so the player counts as moving through the whole slow-down and
        // stops only when the speed value has run out.
        if (_speed != 0f && !isMoving) SetMoving(true);
        else if (_speed == 0f && isMoving) SetMoving(false);
        ySpeed += Physics.Gravity.Y * dt;
        // On a path the follower moves the body, and in NONE mode only the scripts do; moving the
        // controller here as well would work against them.
        if (controlMode == ControlMode.INPUT) ApplyRootMotion(dt);
    }

    private static VirtualCamera? ActiveCamera() =>
        Runtime.Current.TryGetService<CameraSystem>(out var cameras) ? cameras.Best() : null;

    private Quaternion SteerByInput(VirtualCamera camera, Quaternion body, float dt)
    {
        var v = _inputChannelSo?.Value ?? Vector2.Zero;
        // While another camera is active the stick reads as zero, so the player slows down and
        // keeps its facing.
        if (camera.SceneObject.Tag != GameCameraTag) v = Vector2.Zero;
        // The stick's length sets the speed, capped at 1: (0.3, 0.4) asks for 0.5, and (1, 1) for
        // 1 instead of 1.41.
        var wanted = MathF.Min(1f, v.Length());
        var target = body;
        if (!Mathx.Approximately(wanted, 0f))
        {
            // The stick is normalised, turned by the camera and flattened again, because the
            // camera's downward tilt would otherwise leave a vertical part in the direction.
            var d = Flat(Vector3.Transform(Flat(new Vector3(v.X, 0f, v.Y)), camera.Transform.LocalRotation));
            _movementDirection = d;
            target = d == Vector3.Zero ? Quaternion.Identity : Quat.LookRotation(d, Vector3.UnitY);
        }
        Smooth(wanted, dt);
        return target;
    }

    /// <summary>
    /// Takes the speed straight from the follower without smoothing and faces the final target, not
    /// the next corner of the path. The height difference is dropped so the body does not tilt.
    /// </summary>
    private Quaternion SteerByPath(Quaternion body)
    {
        if (ai is null) return body;
        ai.Destination = targetPosition;
        _movementDirection = ai.DesiredVelocity;
        _speed = ai.DesiredVelocity.Length();
        var toward = targetPosition - Transform.Position;
        toward.Y = 0f;
        return Quat.LookRotation(toward, Vector3.UnitY, body);
    }

    /// <summary>Horizontal and normalised; zero for a vector too short to have a direction.</summary>
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return Vec3.Normalized(v);
    }

    /// <summary>
    /// Picks the rate by whether the speed must rise or fall. Toward 1 with dt 0.02 it gains 0.1 a
    /// frame at the default rates; toward 0 it loses 0.02.
    /// </summary>
    private void Smooth(float wanted, float dt)
    {
        var step = (wanted > _speed ? Acceleration : Decceleration) * dt;
        _speed = Mathx.MoveTowards(_speed, wanted, step);
    }

    private void SetMoving(bool moving)
    {
        _animator?.SetBool(IsMovingId, moving);
        // The flag changes before the event is raised, so a listener that reads IsMoving gets the
        // new value.
        isMoving = moving;
        OnMovementChanged.Invoke(moving);
    }

    // The walk's ground comes from the body's facing at the clip's pace, scaled by the speed value and the bought speed.
    private void ApplyRootMotion(float dt)
    {
        if (_controller is null || !_controller.IsActiveAndEnabled) return;
        // At half speed, a factor of 1 and dt 0.02 this is about 4.85 * 0.5 * 0.02 = 0.0485
        // forward. Its vertical part is dropped below in favour of ySpeed.
        var walk = Transform.Forward * (WalkSpeed * _speed * SpeedFactor * dt);
        _controller.Move(new Vector3(walk.X, ySpeed * dt, walk.Z));
    }

    /// <summary>Turns the player to face <paramref name="lookForward"/>, then hands control back to the joystick.</summary>
    public async Task LookAt(Vector3 lookForward)
    {
        controlMode = ControlMode.NONE;
        _speed = 0f;
        if (ai is not null) ai.Enabled = false;
        var final = Quat.LookRotation(lookForward, Vector3.UnitY, Transform.Rotation);
        // Starts the turn from the present facing; an older stored value would make Update swing
        // the body there first.
        targetForward = Transform.Rotation;
        while (true)
        {
            if (Faces(final))
            {
                controlMode = ControlMode.INPUT;
                return;
            }
            // Only the goal is turned here, by up to 360 a second; Update turns the body after it,
            // and Faces checks the body, so the task ends when the player has really turned.
            targetForward = Quat.RotateTowards(targetForward, final, 360f * Time.Delta);
            await Wait.Pooled.NextFrame(Lifetime);
        }
    }

    private bool Faces(Quaternion rotation)
    {
        var body = Transform.Rotation;
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. Either test is enough.
        return Quat.Angle(body, rotation) <= 1f || MathF.Abs(Quaternion.Dot(Quat.Normalized(body), Quat.Normalized(rotation))) > 0.999999f;
    }

    /// <summary>Walks the player to <paramref name="position"/> on the walking grid, then slides onto it facing <paramref name="lookForward"/> (unless zero).</summary>
    public async Task MoveToPosition(Vector3 position, Vector3 lookForward)
    {
        targetPosition = position;
        controlMode = ControlMode.NAVMESH;
        if (ai is not null)
        {
            var speed = SpeedFactor * WalkSpeed;
            ai.MaxSpeed = speed;
            ai.Enabled = true;
            ai.UpdatePosition = true;
            // The follower moves the body but leaves its rotation to Update, which turns it
            // through SteerByPath.
            ai.UpdateRotation = false;
            // Sets the follower to where the body stands now and drops an earlier path, since the
            // joystick may have moved the player since its last walk.
            ai.Teleport(Transform.Position, clearPath: true);
            ai.Destination = position;
            var walk = new ScriptedWalk(Time.Now);
            while (!ai.HasPath && !walk.Stalled(Time.Now)) await Wait.Pooled.NextFrame(Lifetime);
            // Restarts the stall clock once the wait for a path is over, so time spent waiting is
            // not charged to the walk. If no path came, the loop is skipped and the teleport below
            // ends the walk.
            walk.Measure(Time.Now, ai.RemainingDistance, speed);
            var gaveUp = !ai.HasPath;
            while (!gaveUp && (ai.RemainingDistance > ai.EndReachedDistance || ai.PathPending))
            {
                await Wait.Pooled.NextFrame(Lifetime);
                // A path lost on the way leaves the loop without giving up, so there is no
                // teleport; with a facing to reach, the slide below covers the rest.
                if (!ai.HasPath) break;
                // Progress is judged only while the goal is still ahead, so an arrival in this
                // frame is not taken for a failed walk.
                if (ai.RemainingDistance > ai.EndReachedDistance || ai.PathPending) gaveUp = walk.GivesUp(Time.Now, ai.RemainingDistance);
            }
            // A walk that cannot get there (blocked, or far slower than its path needs) still ends where it was going.
            if (gaveUp) ai.Teleport(position, clearPath: true);
        }
        _speed = 0f;
        if (ai is not null) ai.Enabled = false;
        controlMode = ControlMode.NONE;
        targetForward = Transform.Rotation;
        // With no facing asked for, the joystick gets control back at once, and the player stays
        // where the follower left it, without the slide.
        if (lookForward.LengthSquared() < 1e-10f)
        {
            controlMode = ControlMode.INPUT;
            return;
        }
        var final = Quat.LookRotation(lookForward, Vector3.UnitY, Transform.Rotation);
        while (true)
        {
            if (Faces(final) && Vector3.Distance(Transform.Position, position) <= 0.05f)
            {
                controlMode = ControlMode.INPUT;
                return;
            }
            // Closes the last gap at one unit per second by writing the position directly, while
            // the facing turns alongside; both must be reached before control returns.
            Transform.Position = Vec3.MoveTowards(Transform.Position, position, Time.Delta);
            targetForward = Quat.RotateTowards(targetForward, final, 360f * Time.Delta);
            await Wait.Pooled.NextFrame(Lifetime);
        }
    }

    /// <summary>
    /// How long a scripted walk may take: it gives up when its path has not shortened for <see cref="StallTime"/>
    /// seconds, or after <see cref="SlackFactor"/> times the time its path needs at its speed plus <see cref="SlackTime"/>.
    /// </summary>
    private struct ScriptedWalk
    {
        public const float StallTime = 2f;
        public const float SlackFactor = 2f;
        public const float SlackTime = 2f;
        /// <summary>
        /// Gains up to this size do not restart the stall clock but do add up, because _best stays
        /// put: from 3.00, 2.97 is no progress and 2.94 is.
        /// </summary>
        private const float Progress = 0.05f;

        private float _progressAt;
        private float _best;
        private float _deadline;

        public ScriptedWalk(float now)
        {
            _progressAt = now;
            _best = float.PositiveInfinity;
            // No deadline applies until Measure sees a finite distance; until then only the stall
            // test can end the walk.
            _deadline = float.PositiveInfinity;
        }

        public readonly bool Stalled(float now) => now - _progressAt > StallTime;

        public void Measure(float now, float remaining, float speed)
        {
            _progressAt = now;
            _best = remaining;
            // For 9.7 units at a speed of 4.85 the walk gets 2 + 2 * 9.7 / 4.85 = 6 seconds. The
            // floor of 0.1 avoids a division by zero, and a distance that is not finite leaves the
            // deadline as it was.
            if (float.IsFinite(remaining)) _deadline = now + SlackTime + SlackFactor * remaining / MathF.Max(speed, 0.1f);
        }

        public bool GivesUp(float now, float remaining)
        {
            // Progress is recorded before the tests, so a gain in this frame prevents a stall,
            // though the overall deadline still holds.
            if (remaining < _best - Progress)
            {
                _best = remaining;
                _progressAt = now;
            }
            return Stalled(now) || now > _deadline;
        }
    }

    /// <summary>Pets the dog: it stops for it, the player turns to it, crouches and goes back to the joystick.</summary>
    public void Pet(Agent? agent)
    {
        if (agent.IsAlive()) Tasks.Run(() => DoPet(agent!), this);
    }

    private async Task DoPet(Agent agent)
    {
        if (agent.AgentAI is { } dogAI)
        {
            // The dog is stopped before the player starts turning, so the direction worked out
            // below does not go stale while it walks off.
            dogAI.Activity = AgentAI.AIActivity.PET;
            dogAI.NewDecision();
        }
        var toward = agent.Transform.Position - Transform.Position;
        toward.Y = 0f;
        await LookAt(Vec3.Normalized(toward));
        // LookAt gives control back to the joystick when it ends, so it is taken again here for
        // the 3.5 seconds of petting.
        controlMode = ControlMode.NONE;
        _animator?.SetTrigger(PetId);
        await Wait.Pooled.Seconds(1f, Lifetime);
        var clips = Player.IsAlive() ? Player!.Character?.audioPet : null;
        if (clips is { Count: > 0 }) Controller.Audio?.PlayOneShot(clips[Rng.Range(0, clips.Count)], 1f);
        await Wait.Pooled.Seconds(2.5f, Lifetime);
        controlMode = ControlMode.INPUT;
    }

    /// <summary>The player stumbles: the slip plays and the walk stops at once.</summary>
    public void Slip()
    {
        _animator?.SetTrigger(SlipId);
        // Only the speed is cleared, not the mode: if the stick is still held, the next Update
        // speeds up again from 0.
        _speed = 0f;
    }
}
