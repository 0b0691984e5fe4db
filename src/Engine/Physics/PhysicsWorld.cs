/*
 * Keeps the collider and body registry that stepping, contact tracking, solving and queries share.
 * Runtime activation events fill the lists. FixedTick then classifies the movers, refreshes the
 * grids, runs the solver, bins the movers again at their new poses and lets the contact tracker
 * find trigger pairs and dispatch. Registration and shape changes between ticks only raise a dirty
 * flag, and the static grid is rebuilt at the next tick or Candidates call. Broad-phase lookups
 * mark colliders with a fresh stamp, so one found twice is listed once.
 */
using System.Numerics;

namespace Engine.Physics;

using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// The physics service: registers live colliders and bodies, steps bodies after FixedUpdate, sends trigger and
/// collision callbacks, and answers queries. A uniform grid keeps the static colliders; the moving ones (bodies,
/// character controllers and anything whose transform changed) are re-binned every step.
/// </summary>
public sealed class PhysicsWorld : IFixedSystem, IDisposable
{
    internal const float GridCell = 2f;
    private readonly Runtime _runtime;
    /// <summary>
    /// Indexed by Collider.Slot; a freed entry stays null until its index is reused, and a negative
    /// slot means unregistered.
    /// </summary>
    private readonly List<Collider?> _slots = new();
    private readonly Stack<int> _freeSlots = new();
    internal readonly List<Collider> Colliders = new();
    internal readonly List<Rigidbody> Bodies = new();
    internal readonly BroadPhaseGrid StaticGrid = new(GridCell);
    internal readonly BroadPhaseGrid MovingGrid = new(GridCell);
    internal readonly List<Collider> MovingColliders = new();
    private readonly BroadPhaseGrid _solidMoverGrid = new(GridCell);
    /// <summary>
    /// Colliders registered since the last RefreshMoving, which queries must still find before they
    /// are classified.
    /// </summary>
    private readonly List<Collider> _unsettled = new();
    private readonly List<Collider> _scratch = new();
    /// <summary>
    /// Bit b of row a is set when layers a and b collide; both rows are written together, so the
    /// table stays symmetric.
    /// </summary>
    private readonly uint[] _layerMasks = new uint[32];
    private readonly ContactTracker _contacts;
    private readonly BodySolver _solver;
    private bool _staticDirty = true;
    private int _queryStamp;
    /// <summary>
    /// Raising this number invalidates every collider's cached body at once.
    /// </summary>
    private int _bodyStamp;
    private int _bodyStampHierarchy = -1;

    public PhysicsWorld()
    {
        _runtime = Runtime.Current;
        for (var i = 0; i < 32; i++) _layerMasks[i] = uint.MaxValue;
        _contacts = new ContactTracker(this);
        _solver = new BodySolver(this);
        _runtime.ComponentActivated += OnActivated;
        _runtime.ComponentDeactivated += OnDeactivated;
    }

    /// <summary>The current runtime's world, or null when nothing physical exists yet.</summary>
    internal static PhysicsWorld? Current =>
        Runtime.HasCurrent && Runtime.Current.TryGetService<PhysicsWorld>(out var w) ? w : null;

    internal static PhysicsWorld Ensure() => Runtime.Current.Service<PhysicsWorld>();

    public int Order => SystemOrder.Physics;

    /// <summary>World gravity (m/s²).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>When on, the backend draws collider shapes.</summary>
    public bool DebugDraw { get; set; }

    internal ContactTracker Contacts => _contacts;

    // ---- registration -------------------------------------------------------------------------

    private void OnActivated(Component c)
    {
        if (c is Collider col) Register(col);
        else if (c is Rigidbody rb) RegisterBody(rb);
    }

    private void OnDeactivated(Component c)
    {
        if (c is Collider col) Unregister(col);
        else if (c is Rigidbody rb) UnregisterBody(rb);
    }

    /// <summary>
    /// Returns early for a collider that already holds a slot, so a repeated call adds no
    /// duplicate. A popped index is below _slots.Count and overwrites its null entry; with three
    /// entries and none free, the new slot is 3 and the list grows.
    /// </summary>
    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _slots.Count;
        if (c.Slot == _slots.Count) _slots.Add(c);
        else _slots[c.Slot] = c;
        c.Settled = false;
        c.MovedLatch = false;
        c.SeenVersion = c.Transform.Version;
        Colliders.Add(c);
        _unsettled.Add(c);
        _bodyStamp++;
        _staticDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        // Read up front because the loop at the end needs the space the collider filled. It is
        // widened by 0.1 so that sleeping bodies separated from it by a small gap also wake.
        var bounds = c.Bounds;
        _contacts.Remove(c);
        _slots[c.Slot] = null;
        _freeSlots.Push(c.Slot);
        c.Slot = -1;
        Colliders.Remove(c);
        MovingColliders.Remove(c);
        _unsettled.Remove(c);
        _bodyStamp++;
        _staticDirty = true;
        // Bodies resting on what went away must fall again.
        for (var i = 0; i < Bodies.Count; i++)
            if (Bodies[i].IsSleeping && Bodies[i].SleepBounds.Intersects(bounds.Expanded(0.1f))) Bodies[i].WakeUp();
    }

    private void RegisterBody(Rigidbody rb)
    {
        if (Bodies.Contains(rb)) return;
        Bodies.Add(rb);
        rb.SyncFromTransform();
        _bodyStamp++;
        _staticDirty = true;
    }

    private void UnregisterBody(Rigidbody rb)
    {
        Bodies.Remove(rb);
        _contacts.RemoveBody(rb);
        _bodyStamp++;
        _staticDirty = true;
    }

    internal void MarkShapeChanged(Collider c)
    {
        // Moving colliders are binned again each tick anyway, so only a static one makes the
        // static grid stale.
        if (!c.Moving) _staticDirty = true;
    }

    internal Collider? ColliderAt(int slot) => slot >= 0 && slot < _slots.Count ? _slots[slot] : null;

    /// <summary>The live body a collider moves with (cached until bodies or the hierarchy change).</summary>
    internal Rigidbody? BodyOf(Collider c)
    {
        // Reparenting can change which body a collider belongs to without any registration, so a
        // new hierarchy version also bumps the stamp.
        if (_bodyStampHierarchy != _runtime.HierarchyVersion)
        {
            _bodyStampHierarchy = _runtime.HierarchyVersion;
            _bodyStamp++;
        }
        if (c.BodyCacheStamp != _bodyStamp)
        {
            c.BodyCache = c.FindBody();
            c.BodyCacheStamp = _bodyStamp;
        }
        return c.BodyCache;
    }

    internal static bool IsCharacter(Collider c) => c is CharacterController || c.SceneObject.GetComponent<CharacterController>() is not null;

    // ---- layers -------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // The unsigned cast turns negative layers into huge numbers, so one comparison rejects
        // both ends of the range.
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore)
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
        else
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
    }

    /// <summary>
    /// Layers outside 0..31 have no row and collide with everything, whereas InMask matches them to
    /// no mask.
    /// </summary>
    public bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (_layerMasks[a] & (1u << b)) != 0;

    internal static bool InMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    // ---- stepping -----------------------------------------------------------------------------

    public void FixedTick()
    {
        // Must run first: it sets the Moving flags and the dirty flag that both rebuilds depend
        // on.
        RefreshMoving();
        if (_staticDirty) RebuildStatic();
        RebuildMoving(solidMovers: true);
        _solver.Step(Runtime.FixedStep);
        // The solver has moved bodies, so MovingGrid is refreshed before the trigger search.
        // Passing false leaves the solid mover grid as it was before the step.
        RebuildMoving(solidMovers: false);
        _contacts.FindTriggerPairs();
        _contacts.Dispatch();
    }

    /// <summary>Classifies colliders: bodies, character controllers and anything moved after its first step are moving.</summary>
    private void RefreshMoving()
    {
        _unsettled.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var version = c.Transform.Version;
            // The first tick accepts whatever version it finds, so placing an object after
            // enabling it does not make it a mover. Registered at version 4 and seen at 7, it can
            // stay static; at 8 on a later tick the latch is set, and it holds until Register
            // clears it.
            if (!c.Settled)
            {
                c.Settled = true;
                c.SeenVersion = version;
            }
            else if (version != c.SeenVersion)
            {
                c.SeenVersion = version;
                c.MovedLatch = true;
            }
            var moving = c.MovedLatch || BodyOf(c) is not null || IsCharacter(c);
            // A switch in either direction affects the static grid: a new mover must leave it, and
            // a collider that stopped counting as one must enter it.
            if (moving != c.Moving)
            {
                c.Moving = moving;
                _staticDirty = true;
            }
        }
    }

    private void RebuildStatic()
    {
        _staticDirty = false;
        StaticGrid.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.Moving) StaticGrid.Add(c, c.Bounds);
        }
    }

    private void RebuildMoving(bool solidMovers)
    {
        MovingGrid.Clear();
        MovingColliders.Clear();
        if (solidMovers) _solidMoverGrid.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.Moving) continue;
            MovingColliders.Add(c);
            var bounds = c.Bounds;
            MovingGrid.Add(c, bounds);
            // Triggers never block, and dynamic bodies are moved by the solver itself, so neither
            // goes into the solid mover grid.
            if (!solidMovers || c.IsTrigger) continue;
            var body = BodyOf(c);
            if (body is null || body.IsKinematic) _solidMoverGrid.Add(c, bounds);
        }
    }

    /// <summary>
    /// Solid colliders a dynamic body may touch during the step: static ones and those that move only between steps
    /// (kinematic bodies, character controllers, moved objects).
    /// </summary>
    internal void SolidCandidates(in Aabb b, List<Collider> results)
    {
        // Both grids share one stamp, so a collider spanning several cells is reported once.
        var stamp = NextStamp();
        StaticGrid.Query(b, results, stamp);
        _solidMoverGrid.Query(b, results, stamp);
    }

    internal int NextStamp() => ++_queryStamp;

    /// <summary>Static and moving colliders whose bounds may touch <paramref name="b"/>.</summary>
    internal void Candidates(in Aabb b, List<Collider> results)
    {
        if (_staticDirty) RebuildStatic();
        var stamp = NextStamp();
        StaticGrid.Query(b, results, stamp);
        // Movers are added without a bounds test, since they may have left their binned cells
        // after the last step. The result is therefore a superset that callers must narrow down.
        for (var i = 0; i < MovingColliders.Count; i++)
        {
            var c = MovingColliders[i];
            if (c.QueryStamp == stamp || c.Slot < 0) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
        // Colliders enabled since the last step are not binned yet.
        for (var i = 0; i < _unsettled.Count; i++)
        {
            var c = _unsettled[i];
            // A newly registered collider may already have come from the static grid rebuilt
            // above; the stamp stops a second entry.
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            results.Add(c);
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        // Directions shorter than about 1e-6 count as a miss, because normalizing a zero vector
        // gives NaN.
        if (direction.LengthSquared() < 1e-12f) return false;
        var dir = Vector3.Normalize(direction);
        var best = maxDistance;
        var found = false;
        // Walks the full list instead of the grids, so colliders registered or moved since the
        // last step are tested at their current place. Each hit shortens the reach: with a limit
        // of 10, a hit at 6 rules out one at 8, while one at 4 replaces it.
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!InMask(c.Layer, layerMask)) continue;
            if (!c.Bounds.IntersectRay(origin, dir, best, out _)) continue;
            var shape = c.GetShape();
            if (!ShapeMath.Raycast(shape, origin, dir, best, out var t, out var n)) continue;
            best = t;
            found = true;
            hit = new RaycastHit { Collider = c, Distance = t, Normal = n, Point = origin + dir * t };
        }
        return found;
    }

    /// <summary>
    /// Appends to results without clearing it and returns only the number added by this call.
    /// Candidates are loose, so filters, bounds and finally the exact shape test decide, cheapest
    /// first. The shared scratch list makes this unsuitable for concurrent calls.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        var probe = ColliderShape.Sphere(center, radius);
        _scratch.Clear();
        Candidates(probe.Bounds, _scratch);
        var count = 0;
        for (var i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (!InMask(c.Layer, layerMask)) continue;
            if (!c.Bounds.Intersects(probe.Bounds)) continue;
            if (!ShapeMath.Overlaps(probe, c.GetShape())) continue;
            results.Add(c);
            count++;
        }
        _scratch.Clear();
        return count;
    }

    /// <summary>
    /// Detaches the handlers so the runtime's events no longer reach or keep alive this world.
    /// </summary>
    public void Dispose()
    {
        _runtime.ComponentActivated -= OnActivated;
        _runtime.ComponentDeactivated -= OnDeactivated;
    }
}
