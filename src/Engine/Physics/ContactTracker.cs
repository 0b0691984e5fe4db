/*
 * Turns overlaps and solid contacts into callbacks on components. FindTriggerPairs compares this
 * step's overlaps with the last step's and queues enter, stay and exit; ReportContact collects
 * solid contacts, which Dispatch appends to the same queue before sending it in order. Callbacks
 * can remove colliders in the middle of a dispatch, so queued events carry the slots they were
 * made with, and Remove uses _dispatchIndex to settle what is still unsent. Current and next key
 * sets are swapped instead of reallocated.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Physics;

using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scene;

/// <summary>
/// Keeps the trigger pairs and solid contacts between steps and sends enter / stay / exit. A pair whose collider
/// goes away (disabled, deactivated, destroyed) gets its exit at once.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>
    /// The order matters: SendTo treats values up to TriggerExit as trigger events.
    /// </summary>
    private enum Kind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay }

    /// <summary>
    /// One queued event. SlotA and SlotB are the slots at queueing time, compared with the live
    /// ones before sending. FirstPoint and PointCount mark a run in _points. As a struct it is
    /// copied out of its list, so changes must be written back.
    /// </summary>
    private struct Pending
    {
        public Kind Kind;
        public Collider A;
        public Collider B;
        public int SlotA;
        public int SlotB;
        public long Key;
        public bool Cancelled;
        public Rigidbody? Body;
        public int FirstPoint;
        public int PointCount;
        public System.Numerics.Vector3 RelativeVelocity;
        public System.Numerics.Vector3 Impulse;
    }

    private readonly PhysicsWorld _world;
    private HashSet<long> _pairs = new();
    private HashSet<long> _nextPairs = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _nextTouching = new();
    /// <summary>
    /// Maps a directed key to a position in _collisions, so entries there must not shift before
    /// Dispatch clears both.
    /// </summary>
    private readonly Dictionary<long, int> _collisionIndex = new();
    private readonly List<Pending> _pending = new();
    private readonly List<Pending> _collisions = new();
    private readonly List<ContactPoint> _points = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<long> _removedKeys = new();
    private readonly Collision _collision = new();
    /// <summary>
    /// The event being sent, or -1 outside Dispatch, which tells Remove whether unsent events need
    /// handling.
    /// </summary>
    private int _dispatchIndex = -1;

    public ContactTracker(PhysicsWorld world) => _world = world;

    /// <summary>
    /// The smaller slot goes into the high half, so Key(7, 3) and Key(3, 7) are the same pair.
    /// </summary>
    internal static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Keeps the order, with the body's collider in the high half, since the two sides of a solid
    /// contact have different roles.
    /// </summary>
    private static long Directed(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>The trigger pairs now overlapping (for tests and the debug view).</summary>
    public int TriggerPairCount => _pairs.Count;

    // ---- triggers -----------------------------------------------------------------------------

    public void FindTriggerPairs()
    {
        _nextPairs.Clear();
        var moving = _world.MovingColliders;
        for (var i = 0; i < moving.Count; i++)
        {
            var m = moving[i];
            var bounds = m.Bounds;
            _scratch.Clear();
            // One stamp covers both grid queries, so a collider found twice is listed once.
            var stamp = _world.NextStamp();
            _world.StaticGrid.Query(bounds, _scratch, stamp);
            // The moving grid was filed this step, so its bounds are the colliders' own: far ones are passed over there.
            _world.MovingGrid.QueryTouching(bounds, _scratch, stamp);
            for (var j = 0; j < _scratch.Count; j++)
            {
                var o = _scratch[j];
                // Two moving colliders find each other from both sides; the pair is kept from the
                // lower slot. With slots 2 and 5, the turn of 5 skips 2. A static collider is
                // reached from the moving side alone, so it is not skipped.
                if (o == m || (o.Moving && o.Slot < m.Slot)) continue;
                if (!m.IsTrigger && !o.IsTrigger) continue;
                // The box test first: in a crowd most candidates share a grid cell without touching.
                if (!bounds.Intersects(o.Bounds)) continue;
                if (!Reportable(m, o)) continue;
                if (!ShapeMath.Overlaps(m.GetShape(), o.GetShape())) continue;
                _nextPairs.Add(Key(m.Slot, o.Slot));
            }
        }
        _scratch.Clear();
        // Keys in both sets are stays, new ones are enters and missing ones are exits: going from
        // {P, Q} to {Q, R} queues a stay for Q, an enter for R and an exit for P.
        foreach (var key in _nextPairs) Queue(_pairs.Contains(key) ? Kind.TriggerStay : Kind.TriggerEnter, key);
        foreach (var key in _pairs)
            if (!_nextPairs.Contains(key)) Queue(Kind.TriggerExit, key);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    private bool Reportable(Collider a, Collider b)
    {
        // Parts of one character (its capsule and a trigger below it) never report each other.
        if (a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform)) return false;
        var ba = _world.BodyOf(a);
        // Two colliders of the same body move together and are not reported to each other.
        if (ba is not null && ba == _world.BodyOf(b)) return false;
        return _world.LayersCollide(a.Layer, b.Layer);
    }

    private void Queue(Kind kind, long key)
    {
        // Both slots must still be occupied, which holds as long as Remove drops a collider's
        // pairs before its slot is emptied.
        var a = _world.ColliderAt((int)(key >> 32))!;
        var b = _world.ColliderAt((int)(uint)key)!;
        // The trigger side is A, so its object hears of the other one first.
        if (!a.IsTrigger && b.IsTrigger) (a, b) = (b, a);
        _pending.Add(new Pending { Kind = kind, A = a, B = b, SlotA = a.Slot, SlotB = b.Slot, Key = key });
    }

    /// <summary>Sends the exits of a collider that stops being live, and forgets its pairs.</summary>
    public void Remove(Collider c)
    {
        // Must run while the collider still holds its slot, because keys are matched by that
        // number and the exits look both colliders up by it.
        var slot = c.Slot;
        _removedKeys.Clear();
        // Events of this step not sent yet: exits go now, an enter never sent needs no exit.
        if (_dispatchIndex >= 0)
            for (var i = _dispatchIndex + 1; i < _pending.Count; i++)
            {
                // Starts after the current event, whose remaining half is guarded by the slot
                // checks in Dispatch. A pending exit is sent now because its key has already left
                // _pairs and the loop below would not find it.
                var p = _pending[i];
                if (p.Cancelled || (p.SlotA != slot && p.SlotB != slot)) continue;
                Cancel(_pending, i);
                if (p.Kind == Kind.TriggerEnter) _removedKeys.Add(p.Key);
                else if (p.Kind == Kind.TriggerExit) SendExit(p.A, p.B);
            }
        // Splits the list: keys before this index had an enter that was not sent, later ones come
        // from _pairs. If key 9 was never announced and pairs 9 and 12 match, the list is 9, 9,
        // 12; both leave _pairs, but an exit goes out for 12 alone.
        var neverEntered = _removedKeys.Count;
        foreach (var key in _pairs)
            if ((int)(key >> 32) == slot || (int)(uint)key == slot) _removedKeys.Add(key);
        for (var i = neverEntered; i < _removedKeys.Count; i++)
        {
            var key = _removedKeys[i];
            _pairs.Remove(key);
            if (_removedKeys.IndexOf(key, 0, neverEntered) >= 0) continue;
            SendExit(_world.ColliderAt((int)(key >> 32))!, _world.ColliderAt((int)(uint)key)!);
        }
        _removedKeys.Clear();
        // Solid contacts have no exit event, so their keys are just dropped. If the slot is used
        // again, the next contact there starts with an enter.
        foreach (var key in _touching)
            if ((int)(key >> 32) == slot || (int)(uint)key == slot) _removedKeys.Add(key);
        for (var i = 0; i < _removedKeys.Count; i++) _touching.Remove(_removedKeys[i]);
        _removedKeys.Clear();
    }

    private void SendExit(Collider a, Collider b)
    {
        if (!a.IsTrigger && b.IsTrigger) (a, b) = (b, a);
        Deliver(a, b, Kind.TriggerExit, null);
        Deliver(b, a, Kind.TriggerExit, null);
    }

    public void RemoveBody(Rigidbody rb)
    {
        // Covers contacts reported but not yet queued by Dispatch. They are marked instead of
        // removed because _collisionIndex stores positions in this list.
        for (var i = 0; i < _collisions.Count; i++)
            if (_collisions[i].Body == rb) Cancel(_collisions, i);
    }

    private static void Cancel(List<Pending> list, int i)
    {
        var p = list[i];
        p.Cancelled = true;
        list[i] = p;
    }

    // ---- solid contacts -----------------------------------------------------------------------

    /// <summary>Records a contact of a body's collider with a solid one during this step.</summary>
    public void ReportContact(Collider mine, Rigidbody body, Collider other, in ContactPoint point,
        System.Numerics.Vector3 relativeVelocity, System.Numerics.Vector3 impulse)
    {
        // Sub-steps and box corners can report the same pair several times in a step. Impulses add
        // up, while the relative velocity stays that of the first report.
        var key = Directed(mine.Slot, other.Slot);
        if (_collisionIndex.TryGetValue(key, out var index))
        {
            var p = _collisions[index];
            p.Impulse += impulse;
            // A collision's points must lie side by side in _points, so another is added only
            // while its run is the last one, up to four. If X holds points 0 and 1 and Y then adds
            // 2, a later point of X is left out, though its impulse still counts.
            if (p.PointCount < 4 && p.FirstPoint + p.PointCount == _points.Count)
            {
                _points.Add(point);
                p.PointCount++;
            }
            _collisions[index] = p;
            return;
        }
        _collisionIndex[key] = _collisions.Count;
        _points.Add(point);
        _collisions.Add(new Pending
        {
            Kind = Kind.CollisionEnter, A = mine, B = other, SlotA = mine.Slot, SlotB = other.Slot, Key = key, Body = body,
            FirstPoint = _points.Count - 1, PointCount = 1, RelativeVelocity = relativeVelocity, Impulse = impulse,
        });
    }

    // ---- sending ------------------------------------------------------------------------------

    public void Dispatch()
    {
        _nextTouching.Clear();
        for (var i = 0; i < _collisions.Count; i++)
        {
            var p = _collisions[i];
            // _touching still holds the previous step's contacts here, so a known key is a stay;
            // the sets are swapped after the loop.
            p.Kind = _touching.Contains(p.Key) ? Kind.CollisionStay : Kind.CollisionEnter;
            _nextTouching.Add(p.Key);
            _pending.Add(p);
        }
        (_touching, _nextTouching) = (_nextTouching, _touching);
        _collisions.Clear();
        _collisionIndex.Clear();

        for (_dispatchIndex = 0; _dispatchIndex < _pending.Count; _dispatchIndex++)
        {
            var p = _pending[_dispatchIndex];
            // An earlier callback may have removed a collider or changed its slot; the stale event
            // is then dropped.
            if (p.Cancelled || p.A.Slot != p.SlotA || p.B.Slot != p.SlotB) continue;
            if (p.Kind is Kind.CollisionEnter or Kind.CollisionStay)
            {
                SendCollision(p);
                continue;
            }
            Deliver(p.A, p.B, p.Kind, null);
            // The first delivery can itself remove either collider, so the slots are checked again
            // before the other side is told.
            if (p.A.Slot != p.SlotA || p.B.Slot != p.SlotB) continue;
            Deliver(p.B, p.A, p.Kind, null);
        }
        _dispatchIndex = -1;
        _pending.Clear();
        // The points are cleared last because SendCollision reads them while the queue is being
        // sent.
        _points.Clear();
    }

    private void SendCollision(in Pending p)
    {
        // One Collision instance serves both sides and is refilled in between, so its contents are
        // valid only during the callback.
        var c = _collision;
        c.ContactList.Clear();
        for (var i = 0; i < p.PointCount; i++) c.ContactList.Add(_points[p.FirstPoint + i]);
        c.Collider = p.B;
        c.Rigidbody = _world.BodyOf(p.B);
        c.RelativeVelocity = p.RelativeVelocity;
        c.Impulse = p.Impulse;
        Deliver(p.A, p.B, p.Kind, c);
        if (p.A.Slot != p.SlotA || p.B.Slot != p.SlotB) return;
        // The other side sees the body's collider, with the normals turned round.
        c.ContactList.Clear();
        for (var i = 0; i < p.PointCount; i++)
        {
            var cp = _points[p.FirstPoint + i];
            c.ContactList.Add(cp with { Normal = -cp.Normal });
        }
        c.Collider = p.A;
        c.Rigidbody = p.Body;
        // Velocity and impulse change sign with the normals; Separation is the same from either
        // side.
        c.RelativeVelocity = -p.RelativeVelocity;
        c.Impulse = -p.Impulse;
        Deliver(p.B, p.A, p.Kind, c);
    }

    /// <summary>Calls the callback on the components of <paramref name="self"/>'s object (and its body's object).</summary>
    private void Deliver(Collider self, Collider other, Kind kind, Collision? collision)
    {
        var obj = self.SceneObject;
        SendTo(obj, other, kind, collision);
        // When the lookup finds no body, the cached one is used, so its object can still be told.
        // The object test below prevents a second call when body and collider share an object.
        var body = _world.BodyOf(self) ?? self.BodyCache;
        if (body is not null && body.SceneObject != obj && !body.IsDestroyed) SendTo(body.SceneObject, other, kind, collision);
    }

    private static void SendTo(SceneObject obj, Collider other, Kind kind, Collision? collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var list = obj.ComponentList;
        if (!Hears(list, kind)) return;
        var count = list.Count;
        // Callbacks may add or remove components, so the loop runs over a copy. A rented array can
        // be longer than asked for, hence the separate count.
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(snapshot);
        var runtime = Runtime.Current;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                // Checked at each turn because an earlier callback may have destroyed or disabled
                // this component.
                if (c.IsDestroyed || !c.Enabled || c is Transform) continue;
                var previous = runtime.CurrentOwner;
                runtime.CurrentOwner = c;
                var meter = runtime.AllocationMeter;
                meter?.Enter(kind <= Kind.TriggerExit ? "trigger" : "collision", c.GetType());
                try
                {
                    switch (kind)
                    {
                        case Kind.TriggerEnter: c.OnTriggerEnter(other); break;
                        case Kind.TriggerStay: c.OnTriggerStay(other); break;
                        case Kind.TriggerExit: c.OnTriggerExit(other); break;
                        case Kind.CollisionEnter: c.OnCollisionEnter(collision!); break;
                        default: c.OnCollisionStay(collision!); break;
                    }
                }
                catch (Exception e)
                {
                    // The exception is logged here, so one failing component does not keep the
                    // rest from hearing the event.
                    Log.Exception(e, c);
                }
                finally
                {
                    runtime.CurrentOwner = previous;
                    meter?.Exit();
                }
            }
        }
        finally
        {
            // Clears the references so the shared pool does not keep components alive.
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    // Stays come every step for every touching pair; in a crowd most objects have nothing that listens for them.
    private static readonly ConcurrentDictionary<Type, Kind[]> s_staysHeard = new();

    /// <summary>False only for a stay that no component of the object overrides its hook for.</summary>
    private static bool Hears(List<Component> components, Kind kind)
    {
        if (kind is not (Kind.TriggerStay or Kind.CollisionStay)) return true;
        // The reflection result is cached per component type, so repeated stays cost a lookup and
        // a short array search.
        for (var i = 0; i < components.Count; i++)
            if (Array.IndexOf(s_staysHeard.GetOrAdd(components[i].GetType(), StaysOf), kind) >= 0) return true;
        return false;
    }

    private static Kind[] StaysOf(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // An override has a declaring type other than Component. A method that is not found yields
        // null, which also differs and so counts as listening.
        var trigger = type.GetMethod(nameof(Component.OnTriggerStay), flags, null, new[] { typeof(Collider) }, null)?.DeclaringType != typeof(Component);
        var collision = type.GetMethod(nameof(Component.OnCollisionStay), flags, null, new[] { typeof(Collision) }, null)?.DeclaringType != typeof(Component);
        return (trigger, collision) switch
        {
            (true, true) => new[] { Kind.TriggerStay, Kind.CollisionStay },
            (true, false) => new[] { Kind.TriggerStay },
            (false, true) => new[] { Kind.CollisionStay },
            _ => Array.Empty<Kind>(),
        };
    }
}
