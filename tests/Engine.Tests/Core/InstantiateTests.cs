using System.Numerics;

namespace Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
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
        [Field] private float _speed = 1;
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
        Assert.Same(outside, h.Outside);
        Assert.Same(copiedChild.SceneObject.GetComponent<Holder>(), h.Peer);
        Assert.Same(copiedChild, h.Points[0]);
        Assert.NotSame(holder.Options, h.Options);
        Assert.Equal(7, h.Options.Count);
        Assert.Equal(new[] { "a" }, h.Options.Names);
        Assert.Equal(3, h.Speed);
        Assert.Equal(0, h.RuntimeOnly);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }
}
