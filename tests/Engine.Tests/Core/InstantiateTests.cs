/*
 * Checks what SceneObject.Instantiate does with the fields of copied components. References to
 * objects inside the copied tree must move to their copies, references to the outside must stay,
 * and plain data, lists and arrays must become the copy's own. Each test builds a small tree in
 * code, fills a probe component, instantiates the root and compares both sides. Holder covers
 * classes, lists and single references, while Arrays covers arrays and structs, with and without
 * references in them.
 */
using System.Numerics;

namespace Engine.Tests.Core;

using Engine.Core;
using Engine.Hosting;
using Engine.Scene;

public class InstantiateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test builds its objects
    /// under a host of its own, which Dispose then ends.
    /// </summary>
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Settings
    {
        public int Count = 1;
        public List<string> Names = new();
    }

    public sealed class Holder : Component
    {
        public Transform? Inside;
        public Transform? Outside;
        public Holder? Peer;
        public Settings Options = new();
        public List<Transform> Points = new();
        /// <summary>
        /// Private, so it is copied only because of [Field]; Speed lets the test reach it.
        /// </summary>
        [Field] private float _speed = 1;
        /// <summary>
        /// A property without a marked field behind it is state for the running game and is not
        /// copied: 9 on the source reads 0 on the copy.
        /// </summary>
        public int RuntimeOnly { get; set; }
        public float Speed { get => _speed; set => _speed = value; }
    }

    [Fact]
    public void References_inside_the_copied_tree_point_into_the_copy()
    {
        var outside = new SceneObject("Outside").Transform;
        var root = new SceneObject("Root");
        var child = SceneObject.Create("Child", root.Transform);
        var holder = root.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        holder.Inside = child.Transform;
        holder.Outside = outside;
        holder.Peer = peer;
        holder.Points.Add(child.Transform);
        holder.Options.Count = 7;
        holder.Options.Names.Add("a");
        holder.Speed = 3;
        holder.RuntimeOnly = 9;

        var copy = SceneObject.Instantiate(root, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("Child")!;

        Assert.Same(copiedChild, h.Inside);
        // Outside is not below Root, so it has no copy to point to and the reference is kept.
        Assert.Same(outside, h.Outside);
        Assert.Same(copiedChild.SceneObject.GetComponent<Holder>(), h.Peer);
        Assert.Same(copiedChild, h.Points[0]);
        // Options is a plain class and not a scene object, so sharing it would let a change on one
        // side show on the other. The copy has an object of its own with equal contents.
        Assert.NotSame(holder.Options, h.Options);
        Assert.Equal(7, h.Options.Count);
        Assert.Equal(new[] { "a" }, h.Options.Names);
        Assert.Equal(3, h.Speed);
        Assert.Equal(0, h.RuntimeOnly);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    public struct Span2
    {
        public float From;
        public float To;
    }

    /// <summary>
    /// Holds a reference next to plain data, so the copier has to look inside the struct and cannot
    /// just take over its bytes.
    /// </summary>
    public struct Link
    {
        public Transform? Target;
        public float Weight;
    }

    public sealed class Arrays : Component
    {
        public int[] Counts = Array.Empty<int>();
        public Span2[] Spans = Array.Empty<Span2>();
        public string[] Names = Array.Empty<string>();
        public Link[] Links = Array.Empty<Link>();
        public Link Main;
        public Span2 Range;
    }

    [Fact]
    public void Copied_arrays_and_structs_are_the_copy_own_and_references_inside_them_still_point_into_the_copy()
    {
        var root = new SceneObject("Root");
        var child = SceneObject.Create("Child", root.Transform);
        var arrays = root.AddComponent<Arrays>();
        arrays.Counts = new[] { 1, 2 };
        arrays.Spans = new[] { new Span2 { From = 1, To = 2 } };
        arrays.Names = new[] { "a" };
        arrays.Links = new[] { new Link { Target = child.Transform, Weight = 0.5f } };
        arrays.Main = new Link { Target = child.Transform, Weight = 2f };
        arrays.Range = new Span2 { From = 3, To = 4 };

        var copy = SceneObject.Instantiate(root);
        var a = copy.GetComponent<Arrays>()!;
        var copiedChild = copy.Transform.Find("Child")!;
        // Writes to the copy and then reads the source: had an array been shared, the source would
        // now show 9 or "z".
        a.Counts[0] = 9;
        a.Spans[0].From = 9;
        a.Names[0] = "z";

        Assert.Equal(new[] { 1, 2 }, arrays.Counts);
        Assert.Equal(1f, arrays.Spans[0].From);
        Assert.Equal(2f, a.Spans[0].To);
        Assert.Equal("a", arrays.Names[0]);
        Assert.Same(copiedChild, a.Links[0].Target);
        Assert.Equal(0.5f, a.Links[0].Weight);
        // Redirecting the link in the copy must not touch the source's array, which still points
        // at the first child.
        Assert.Same(child.Transform, arrays.Links[0].Target);
        Assert.Same(copiedChild, a.Main.Target);
        Assert.Equal(2f, a.Main.Weight);
        Assert.Equal(4f, a.Range.To);
    }
}
