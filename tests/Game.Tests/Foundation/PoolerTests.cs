/*
 * Drives the static Pooler through parts made by PoolFixture. A test builds templates, Part turns
 * them into pools and is registered by the time it returns, and the test then spawns and gives
 * back instances and checks queues, parents and log lines. Pools are keyed by template name; queue
 * holds the waiting instances and spawned those handed out. The registered parts and
 * PoolTemplates.Source are static state, so each test must end with Dispose before the next one
 * builds its own parts.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class PoolerTests : IDisposable
{
    private readonly PoolFixture _f = new();

    public void Dispose()
    {
        // The source is a static that the tests set themselves, so it is cleared here; otherwise
        // one test's FakeTemplates would still serve the next.
        PoolTemplates.Source = null;
        _f.Dispose();
    }

    [Fact]
    public void Prewarmed_instances_are_reused_oldest_first_before_new_ones_are_made()
    {
        var part = _f.Part("Pools", _f.Template<Crate>(max: 5, start: 3));
        // Copied before spawning, because Spawn takes instances out of the queue; the array keeps
        // the order they must be handed out in.
        var waiting = part.pools["Crate"].queue.ToArray();
        Assert.Equal(3, part.Transform.ChildCount);
        Assert.All(waiting, w => Assert.False(w.SceneObject!.ActiveSelf));

        var spawned = new List<Crate>();
        for (var i = 0; i < 3; i++) spawned.Add(Pooler.Spawn<Crate>()!);
        Assert.Equal(waiting, spawned.Cast<IPoolable>());
        // One Awake per instance shows that a prewarmed object is the same object when spawned,
        // not a fresh copy.
        Assert.All(spawned, c => Assert.Equal(1, c.awakes));

        // The queue is empty by now, so this spawn has to make a new instance.
        var fourth = Pooler.Spawn<Crate>()!;
        Assert.DoesNotContain(fourth, spawned);
        Assert.Equal(4, part.pools["Crate"].spawned.Count);
    }

    [Fact]
    public void Given_back_instances_beyond_instancesMax_are_destroyed()
    {
        // The fixture's default instancesMax of 1 limits how many wait, not how many are out: a
        // and b both spawn, a takes the one waiting place, and b finds it full and is destroyed.
        var part = _f.Part("Pools", _f.Template<Crate>());
        var a = Pooler.Spawn<Crate>()!;
        var b = Pooler.Spawn<Crate>()!;

        a.Destroy();
        b.Destroy();

        Assert.True(a.IsPooled);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(part.Transform, a.Transform.Parent);
        Assert.False(b.IsAlive());
        Assert.False(b.IsPooled);
        Assert.Same(a, Pooler.Spawn<Crate>());
    }

    [Fact]
    public void A_spawn_sits_under_its_parent_at_the_origin_unrotated_at_scale_one_and_active()
    {
        var template = _f.Template<Crate>();
        // The template's scale of 3 and its turn must not reach the spawn, and the parent is
        // turned too, so that resetting local values can be told apart from resetting world ones.
        template.Transform.LocalScale = new Vector3(3);
        template.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        _f.Part("Pools", template);
        var parent = new SceneObject("Parent");
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);

        var crate = Pooler.Spawn<Crate>(parent.Transform)!;

        Assert.Same(parent.Transform, crate.Transform.Parent);
        Assert.Equal(Vector3.One, crate.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, crate.Transform.LocalRotation);
        Assert.Equal(Vector3.Zero, crate.Transform.LocalPosition);
        Assert.True(crate.SceneObject.ActiveInHierarchy);
        Assert.False(crate.IsPooled);

        // These options place the spawn in world space. The default quaternion is all zeros, which
        // is no rotation, so it must come out as identity; the dot product allows for rounding
        // under the turned parent.
        var world = Pooler.Spawn<Crate>(parent.Transform, null, new SpawnOptions(true, new Vector3(1, 2, 3), default))!;
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, world.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Two_parts_with_one_key_spawn_from_and_take_back_into_the_first_registered()
    {
        // Both parts offer the key Crate and have room for five, so only the order of registration
        // decides which one serves the spawn and takes it back.
        var first = _f.Part("First", _f.Template<Crate>(max: 5));
        var second = _f.Part("Second", _f.Template<Crate>(max: 5));

        var crate = Pooler.Spawn<Crate>()!;
        Assert.Single(first.pools["Crate"].spawned);
        Assert.Empty(second.pools["Crate"].spawned);

        crate.Destroy();
        Assert.Equal(1, PoolFixture.Waiting(first, "Crate"));
        Assert.Equal(0, PoolFixture.Waiting(second, "Crate"));
    }

    [Theory]
    [InlineData(null, "#Pooler# Cannot Spawn object with key=", LogLevel.Error)]
    [InlineData("", "#Pooler# Cannot Spawn object with key=", LogLevel.Error)]
    [InlineData("Nothing", "#Pooler# Pooler does not contain Nothing", LogLevel.Warning)]
    public void Spawns_of_unknown_or_empty_keys_log_and_return_nothing(string? key, string message, LogLevel level)
    {
        // A Crate pool exists, so the null result shows that a null or empty key is not replaced
        // by the class name, as happens when no key is passed. Such keys log an error, an unknown
        // key only a warning.
        _f.Part("Pools", _f.Template<Crate>());
        Assert.Null(Pooler.Spawn<Crate>(key));
        Assert.Equal(1, _f.Count(message, level));
    }

    [Fact]
    public void A_typed_spawn_needs_a_template_named_like_the_class()
    {
        // The pool's key is WoodenCrate, while a spawn or Contains without a key looks for the
        // class name Crate, so only calls that name the key find it.
        _f.Part("Pools", _f.Template<Crate>("WoodenCrate"));
        Assert.Null(Pooler.Spawn<Crate>());
        Assert.Equal(1, _f.Count("#Pooler# Pooler does not contain Crate", LogLevel.Warning));
        Assert.NotNull(Pooler.Spawn<Crate>("WoodenCrate"));
        Assert.False(Pooler.Contains<Crate>());
        Assert.True(Pooler.Contains("WoodenCrate"));
    }

    [Fact]
    public void A_typed_spawn_of_the_wrong_component_warns_and_keeps_the_instance_waiting()
    {
        // One Barrel is prewarmed. The mismatched spawn must leave it in the queue, or the
        // instance would be lost to the correctly typed spawn below.
        var part = _f.Part("Pools", _f.Template<Barrel>(start: 1));
        Assert.Null(Pooler.Spawn<Crate>("Barrel"));
        Assert.Equal(1, _f.Count("is not a Crate", LogLevel.Warning));
        Assert.Equal(1, PoolFixture.Waiting(part, "Barrel"));
        Assert.NotNull(Pooler.Spawn<Barrel>());
    }

    [Fact]
    public void Pooled_types_that_share_a_short_name_are_reported_when_their_pools_are_built()
    {
        var crate = _f.Template<Crate>();
        var other = SceneObject.Create("OtherCrate", _f.Templates.Transform);
        // The template names, and so the pool keys, differ; the clash is between two classes
        // called Crate in different namespaces.
        other.AddComponent<Other.Crate>();
        _f.Part("Pools", crate, other);
        Assert.Equal(1, _f.Count("#Pooler# Two pooled types share the short name Crate", LogLevel.Warning));
    }

    [Fact]
    public void Registering_a_part_twice_warns_and_lists_it_once()
    {
        var part = _f.Part("Pools");
        // Building the part has already registered it, so this is the second registration.
        Pooler.RegisterPooler(part);
        Assert.Equal(1, _f.Count("#Pooler# Cannot register pooler to poolermanager. It is already registered", LogLevel.Warning));
        Assert.Single(Pooler.poolers!);
    }

    [Fact]
    public void Giving_back_twice_warns_with_the_description_and_changes_nothing()
    {
        // With room for five, a count of 1 below cannot come from the limit. Queuing the same
        // instance twice would hand it to two callers later.
        var part = _f.Part("Pools", _f.Template<Crate>(max: 5));
        var crate = Pooler.Spawn<Crate>()!;
        crate.Destroy();
        crate.Destroy();

        Assert.Equal(1, _f.Count("#Pooler# Item already despawned Crate (Crate)", LogLevel.Warning));
        Assert.Equal(1, PoolFixture.Waiting(part, "Crate"));
    }

    [Fact]
    public void An_object_the_pooler_did_not_make_is_left_where_it_is()
    {
        _f.Part("Pools", _f.Template<Crate>());
        var owner = new SceneObject("Owner");
        // This Crate is added by hand rather than spawned. Giving it back leaves it active, alive
        // and under its owner, although a pool for its class exists.
        var guest = SceneObject.Create("Guest", owner.Transform).AddComponent<Crate>();

        guest.Destroy();

        Assert.True(guest.SceneObject.ActiveSelf);
        Assert.Same(owner.Transform, guest.Transform.Parent);
        Assert.True(guest.IsAlive());
    }

    [Fact]
    public void The_tracker_follows_spawns_and_gives_them_all_back_in_one_call()
    {
        var part = _f.Part("Pools", _f.Template<Crate>(max: 10));
        var tracker = new Pooler.PoolableTracker();
        Assert.Equal(0, tracker.Count);
        var a = Pooler.Spawn<Crate>(null, tracker)!;
        Pooler.Spawn<Crate>(null, tracker);
        Pooler.Spawn<Crate>(null, tracker);

        // Giving back an instance on its own also takes it off the tracker, so tracker.Destroy
        // returns only the other two and none is despawned twice.
        a.Destroy();
        Assert.Equal(2, tracker.Count);

        tracker.Destroy();
        Assert.Equal(0, tracker.Count);
        Assert.Null(tracker.Items);
        Assert.Equal(3, PoolFixture.Waiting(part, "Crate"));

        // Destroying an emptied tracker, whose Items is null, does nothing, and the tracker can
        // follow new spawns afterwards.
        tracker.Destroy();
        Pooler.Spawn<Crate>(null, tracker);
        Assert.Equal(1, tracker.Count);
        Assert.Equal(0, _f.Count("already despawned", LogLevel.Warning));
    }

    [Fact]
    public void Setting_a_tracker_twice_tracks_once_and_null_detaches()
    {
        // The crate never came from a pool, so the property setter alone does the bookkeeping: it
        // ignores a repeat and leaves the old tracker before joining the new one.
        var crate = new SceneObject("Crate").AddComponent<Crate>();
        var tracker = new Pooler.PoolableTracker();
        var other = new Pooler.PoolableTracker();

        crate.PoolableTracker = tracker;
        crate.PoolableTracker = tracker;
        Assert.Equal(1, tracker.Count);

        crate.PoolableTracker = other;
        Assert.Equal(0, tracker.Count);
        Assert.Equal(1, other.Count);

        crate.PoolableTracker = null;
        Assert.Equal(0, other.Count);
    }

    [Fact]
    public void DestroyPoolable_overloads_give_back_what_is_there_and_clear_as_asked()
    {
        var part = _f.Part("Pools", _f.Template<Crate>(max: 10));
        // The null entry must be skipped, so two instances wait afterwards; passing true to the
        // ref overload also sets the caller's variable to null.
        var list = new List<Crate?> { Pooler.Spawn<Crate>(), null, Pooler.Spawn<Crate>() };
        Pooler.DestroyPoolable(ref list!, true);
        Assert.Null(list);
        Assert.Equal(2, PoolFixture.Waiting(part, "Crate"));

        // These spawns reuse the two waiting instances, so the queue goes from 2 to 0 and back to
        // 2, not up to 4. With false the list keeps its entries.
        var kept = new List<Crate> { Pooler.Spawn<Crate>()!, Pooler.Spawn<Crate>()! };
        Pooler.DestroyPoolable(kept, false);
        Assert.Equal(2, kept.Count);
        Assert.Equal(2, PoolFixture.Waiting(part, "Crate"));

        var one = Pooler.Spawn<Crate>();
        Pooler.DestroyPoolable(ref one);
        Assert.Null(one);
        Assert.Equal(2, PoolFixture.Waiting(part, "Crate"));
    }

    [Fact]
    public void Resource_pools_load_by_the_last_path_part_keep_nothing_and_release_the_template()
    {
        var source = new FakeTemplates();
        PoolTemplates.Source = source;
        source.Objects["Crate"] = _f.Template<Crate>();
        source.Objects["Props/Barrel"] = _f.Template<Barrel>();
        var part = _f.Part("Pools");
        // This option lets a spawn add a missing pool from the source. The part starts with no
        // pools, and the path Props/Barrel yields the key Barrel.
        var load = new SpawnOptions { tryLoadFromResources = true };

        var crate = Pooler.Spawn<Crate>("Crate", null, null, load)!;
        var barrel = Pooler.Spawn<Barrel>("Props/Barrel", null, null, load);

        Assert.NotNull(crate);
        Assert.NotNull(barrel);
        Assert.True(part.HasPoolKey("Barrel"));
        Assert.Equal(0, _f.Count("does not contain", LogLevel.Warning));

        // A pool loaded this way keeps no waiting instance, even though the template allows one.
        // The crate was its only instance out, so the template is dropped and the source asked to
        // unload once; the barrel is still out.
        crate.Destroy();
        Assert.False(crate.IsAlive());
        Assert.Null(part.pools["Crate"].template);
        Assert.Equal(1, source.Unloads);
        // No load option is passed here: the pool itself is still there and gets its template
        // again although it was released.
        Assert.NotNull(Pooler.Spawn<Crate>("Crate"));
    }

    [Fact]
    public void Peek_on_an_empty_queue_makes_one_waiting_instance_and_hands_it_out_next()
    {
        var part = _f.Part("Pools", _f.Template<Crate>());
        // With nothing prewarmed, the first Peek has to make an instance. It stays inactive in the
        // queue, so the second Peek finds it and the part still has one child.
        var peeked = Pooler.Peek<Crate>()!;
        Assert.Same(peeked, Pooler.Peek<Crate>());
        Assert.Equal(1, part.Transform.ChildCount);
        Assert.False(peeked.SceneObject.ActiveSelf);
        Assert.Same(peeked, Pooler.Spawn<Crate>());
    }

    [Fact]
    public void A_destroyed_part_no_longer_answers_and_its_instances_out_stay_active()
    {
        var part = _f.Part("Pools", _f.Template<Crate>());
        var crate = Pooler.Spawn<Crate>()!;

        SceneObject.Destroy(part.SceneObject);
        // Checked before the frame step, so the part must stop answering as soon as it is
        // destroyed, not only once the frame has released it.
        Assert.False(Pooler.Contains<Crate>());
        _f.Step();
        Assert.Empty(Pooler.poolers!);

        // The pool that made the crate is gone, so giving it back neither hides nor destroys it.
        crate.Destroy();
        Assert.True(crate.SceneObject.ActiveSelf);
        Assert.True(crate.IsAlive());
    }

    [Fact]
    public void Rows_without_a_poolable_or_with_a_taken_name_build_no_pool()
    {
        var plain = SceneObject.Create("Plain", _f.Templates.Transform);
        // The first row has no poolable and the third repeats the key Crate, so only the second
        // builds a pool. Rows are skipped silently while the part is built, whereas the direct
        // AddToPool calls below warn and return false.
        var part = _f.Part("Pools", plain, _f.Template<Crate>(start: 1), _f.Template<Barrel>("Crate", start: 1));
        Assert.Single(part.pools);
        Assert.IsType<Crate>(part.pools["Crate"].queue.Peek());
        Assert.Empty(_f.Logs.Entries);

        Assert.False(part.AddToPool(plain));
        Assert.Equal(1, _f.Count("No IPoolable implementation found: Plain", LogLevel.Warning));
        Assert.False(part.AddToPool(""));
        Assert.Equal(1, _f.Count("No Resource path defined", LogLevel.Warning));
    }

    [Fact]
    public void A_timed_object_gives_itself_back_after_its_delay_unless_given_back_first()
    {
        var part = _f.Part("Pools", _f.Template<PoolableTimed>("Timed", max: 5));
        var early = Pooler.Spawn<PoolableTimed>("Timed")!.Init(0.5f);
        var late = Pooler.Spawn<PoolableTimed>("Timed")!.Init(0.5f);

        // Early is given back before its 0.5 seconds are over and spawned again without Init. Its
        // old timer must be cancelled, or the 0.6 second run would give back the new spawn as
        // well.
        early.Destroy();
        Assert.Same(early, Pooler.Spawn<PoolableTimed>("Timed"));
        _f.Host.Run(0.6f);

        Assert.True(late.IsPooled);
        Assert.False(early.IsPooled);
        Assert.Equal(1, PoolFixture.Waiting(part, "Timed"));
        Assert.Equal(0, _f.Count("already despawned", LogLevel.Warning));
    }

    [Fact]
    public void Log_lines_of_pooled_objects_carry_their_class_name()
    {
        var crate = new SceneObject("Crate").AddComponent<Crate>();
        crate.Log("x");
        crate.LogWarning("y");
        // Whole entries are compared, so level, prefix, text and the crate itself must match, in
        // the order logged.
        Assert.Equal(new LogEntry(LogLevel.Info, "#Crate# x", crate), _f.Logs.Entries[0]);
        Assert.Equal(new LogEntry(LogLevel.Warning, "#Crate# y", crate), _f.Logs.Entries[1]);
    }
}
