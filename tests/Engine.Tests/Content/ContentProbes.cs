/*
 * Supplies the component, asset and data types that the content tests name in their JSON.
 * BindProbe and PaperAsset offer fields of many kinds for the binder to fill, while PingMarker and
 * LifeProbe record the calls made on them. TestSprite, TestCurve and TestClip register their own
 * loaders in static constructors. Type and field names are matched against text inside JSON
 * strings, so a rename here compiles but breaks the tests that spell the old name.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Content;

using Engine.Content;
using Engine.Core;
using Engine.Curves;
using Engine.Events;
using Engine.Persistence;
using Engine.Scene;
using Engine.Tweening;

/// <summary>Component, asset and data types that the content tests bind.</summary>
public static class ContentProbes
{
    /// <summary>
    /// The gap before Busy separates value from position: the number 5 in JSON must give Busy,
    /// although it is the second member.
    /// </summary>
    public enum Mood { Calm, Busy = 5 }

    /// <summary>
    /// Each side has its own bit, so "Left, Right" reads as 1 | 2 = 3.
    /// </summary>
    [Flags]
    public enum Sides { None = 0, Left = 1, Right = 2 }

    public struct Span
    {
        public float min;
        public float max;
    }

    public class Settings
    {
        public int Level;
        public string Name = "";
        public Span Range;
    }

    /// <summary>
    /// Being abstract, it cannot be created from a field's declared type, so its JSON has to carry
    /// a "type" naming a subclass such as FastPlan.
    /// </summary>
    public abstract class Plan
    {
        public float Weight;
    }

    public sealed class FastPlan : Plan
    {
        public float Boost;
    }

    public sealed class SlowPlan : Plan
    {
        public int Delay;
    }

    public interface IPingable
    {
        void Ping(bool on);
    }

    public sealed class PingMarker : Component, IPingable
    {
        /// <summary>
        /// Counts calls while Last keeps the latest argument, so a test can tell a listener called
        /// once from one called twice.
        /// </summary>
        public int Pings;
        public bool Last;

        public void Ping(bool on)
        {
            Pings++;
            Last = on;
        }

        /// <summary>
        /// A property rather than a field, which lets the tests use it as a listener's "method":
        /// raising the event then assigns the listener's argument to it.
        /// </summary>
        public float Volume { get; set; }
    }

    /// <summary>
    /// Strings, lists and events start out non-null, while nested data and references start as
    /// null, so a test can read a collection even when the JSON leaves it out.
    /// </summary>
    public sealed class BindProbe : Component
    {
        public int Count;
        public float Speed;
        public double Big;
        public long Long;
        public bool On;
        public string Label = "";
        public Mood Mood;
        public Sides Sides;
        public int? Maybe;
        public Vector2 V2;
        public Vector3 V3;
        public Vector4 V4;
        public Quaternion Rotation = Quaternion.Identity;
        public Color Tint;
        public List<int> Numbers = new();
        public string[] Words = Array.Empty<string>();
        public Span Range;
        public Settings? Nested;
        public Plan? Plan;
        public List<Plan> Plans = new();
        public PaperAsset? Paper;
        public PaperAsset? OtherPaper;
        public List<PaperAsset> Papers = new();
        public SceneObject? Target;
        public Transform? TargetTransform;
        public BindProbe? Other;
        public IPingable? Pingable;
        /// <summary>
        /// Has the same type as Target, yet "Crate" here yields a template that belongs to no
        /// scene, while "Cash" in Target yields an object below the holder.
        /// </summary>
        public SceneObject? Template;
        public PingMarker? TemplateMarker;
        public GameEvent<bool> Changed = new();
        public GameEvent Fired = new();
        public TestSprite? Icon;
        public TestCurve? Curve;
        public TestClip? Clip;
        public Curve? Ease;
        public List<SplineKnot> Knots = new();
        /// <summary>
        /// Private, so it is bound because of the attribute; Hidden lets a test read the result.
        /// </summary>
        [Field] private int _hidden = 0;

        public int Hidden => _hidden;
    }

    public class PaperAsset : DataAsset
    {
        public string Title = "";
        public int Weight;
        public PaperAsset? Next;
        public SceneObject? Template;
        public Plan? Plan;
        /// <summary>
        /// Goes up with each OnLoaded call. A value of 1 on an asset reached through several
        /// references proves that it was loaded once and then shared.
        /// </summary>
        public int Loaded;

        protected internal override void OnLoaded() => Loaded++;
    }

    /// <summary>
    /// Holds the uid in a private marked field, so tests can compare it with the key they pass to
    /// AssetByUid.
    /// </summary>
    public sealed class GuidPaper : PaperAsset
    {
        [Field] private string uid = "";

        public string UniqueId => uid;
    }

    /// <summary>A named medium: registers its loader itself when the binder first meets the type.</summary>
    public sealed class TestSprite
    {
        /// <summary>
        /// The second argument is the path relative to the content folder, so File reads
        /// "test-sprites/icon_papers.png" for the name "icon_papers". The file's bytes are never
        /// opened here.
        /// </summary>
        static TestSprite() => NamedResources.Register<TestSprite>("test-sprites", new[] { ".png" }, file => new TestSprite(file.Name, file.RelativePath));

        public TestSprite(string name, string file)
        {
            Name = name;
            File = file;
        }

        public string Name { get; }
        public string File { get; }
    }

    /// <summary>A type with its own reader: { "keys": [[t, v], ...] }.</summary>
    public sealed class TestCurve
    {
        static TestCurve() => ContentReaders.Register<TestCurve>(Read);

        public readonly List<(float T, float V)> Keys = new();

        /// <summary>
        /// Reports a wrong shape through the context and returns null, so the caller gets an error
        /// at the token instead of an exception.
        /// </summary>
        private static TestCurve? Read(JToken token, ContentReadContext ctx)
        {
            if (token is not JObject o || o["keys"] is not JArray keys)
            {
                ctx.Error(token, "a curve is { \"keys\": [[time, value], ...] }");
                return null;
            }
            var curve = new TestCurve();
            // Value<float> throws on text that is not a number, as in [["soon", 1]]. The exception
            // leaves this reader, and the tests expect the database to turn it into "cannot read a
            // TestCurve from an object".
            foreach (var k in keys) curve.Keys.Add((k[0]!.Value<float>(), k[1]!.Value<float>()));
            return curve;
        }
    }

    /// <summary>A kind read from JSON files by name, the way animation clips are.</summary>
    public sealed class TestClip
    {
        static TestClip() => NamedResources.RegisterJson<TestClip>("test-clips", ".clip.json");

        public float Length;
        public bool Loop;
    }

    /// <summary>Records its lifecycle calls.</summary>
    public sealed class LifeProbe : Component
    {
        /// <summary>
        /// One list shared by all instances, so it shows the order of calls across objects. Entries
        /// stay until a test clears them, which makes clearing part of the setup.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";

        protected internal override void Awake() => Calls.Add("Awake " + Id);
        protected internal override void OnEnable() => Calls.Add("OnEnable " + Id);
        protected internal override void OnDisable() => Calls.Add("OnDisable " + Id);
        protected internal override void OnDestroy() => Calls.Add("OnDestroy " + Id);
    }
}
