/*
 * Checks that ContentWriter.WriteAsset updates an asset's JSON file in place. Each test loads a
 * WriterAsset from a fixture, writes it back, and then looks at the file text or reads it with a
 * second database. Together they pin the layout of the output, the round trip of values, and the
 * refusal to write when the file on disk is broken or missing.
 */
using System.Numerics;
using static Engine.Tests.Content.ContentProbes;

namespace Engine.Tests.Content;

using Engine.Content;
using Engine.Core;
using Engine.Events;

public class ContentWriterTests
{
    public sealed class Entry
    {
        public string Name = "";
        public Color Color = Color.White;
    }

    /// <summary>
    /// Field order matters to the expected text: keys already in the file keep their places, and
    /// changed fields that were absent are added at the end in the order declared here, Speed to
    /// Plan.
    /// </summary>
    public sealed class WriterAsset : DataAsset
    {
        public string Title = "";
        public int Count;
        public float Speed = 1f;
        public Mood Mood;
        public Vector3 Offset;
        public List<Entry> Entries = new();
        public PaperAsset? Next;
        public Plan? Plan;
        public GameEvent Changed = new();
    }

    /// <summary>
    /// Carries what a plain reserialisation would lose: a comment, trailing commas, one entry per
    /// line, and keys in another order than the fields. The Changed listener targets an object that
    /// does not exist, so its text has to be kept as it stands.
    /// </summary>
    private const string Original = """
        // Prices of the test shop.
        {
          "type": "WriterAsset",
          "uid": "w-1",
          "Title": "Shop",
          "Entries": [
            { "Name": "floor", "Color": "#E9E4DA" },
          ],
          "Changed": [{ "target": "/Nowhere", "method": "Ping" }],
          "Count": 2,
        }

        """;

    private static ContentFixture Fixture(string asset = Original) => new ContentFixture()
        .Write("scenes.json", "[]")
        .Write("assets/shop/Prices.asset.json", asset)
        .Write("assets/items/Ink.asset.json", """{ "type": "PaperAsset", "Title": "Ink" }""");

    [Fact]
    public void Writes_changed_fields_in_the_content_style_keeping_comments_order_and_unwritable_values()
    {
        using var fixture = Fixture();
        var db = fixture.Open();
        var asset = db.Asset<WriterAsset>("shop/Prices")!;
        asset.Title = "Shop \"West\"";
        // This is 2^24 + 1, the first whole number a float cannot hold; a writer that passed it
        // through float would print 16777216.
        asset.Count = 16777217;
        // Widened to double this is 0.10000000149011612, so the expected 0.1 requires formatting
        // it as a float.
        asset.Speed = 0.1f;
        asset.Mood = Mood.Busy;
        asset.Offset = new Vector3(1.5f, 0, -2);
        // An alpha of 0.5 is 127.5 of 255 and must be rounded up to 128, hex 80, giving
        // "#FF000080".
        asset.Entries.Add(new Entry { Name = "desk", Color = new Color(1, 0, 0, 0.5f) });
        asset.Next = db.Asset<PaperAsset>("items/Ink");
        // Weight stays at its default of 0 and is therefore missing from the expected "Plan" text.
        asset.Plan = new SlowPlan { Delay = 3 };

        ContentWriter.WriteAsset(db, asset);

        var text = File.ReadAllText(Path.Combine(fixture.Root, "assets/shop/Prices.asset.json"));
        // The line endings of this literal follow the source file, so they are normalised; the
        // written file is expected to use \n.
        Assert.Equal("""
            // Prices of the test shop.
            {
              "type": "WriterAsset",
              "uid": "w-1",
              "Title": "Shop \"West\"",
              "Entries": [
                { "Name": "floor", "Color": "#E9E4DA" },
                { "Name": "desk", "Color": "#FF000080" },
              ],
              "Changed": [{ "target": "/Nowhere", "method": "Ping" }],
              "Count": 16777217,
              "Speed": 0.1,
              "Mood": "Busy",
              "Offset": [1.5, 0, -2],
              "Next": "items/Ink",
              "Plan": { "type": "SlowPlan", "Delay": 3 },
            }

            """.ReplaceLineEndings("\n"), text);
        // No temporary file may remain beside the asset after a successful write.
        Assert.False(File.Exists(Path.Combine(fixture.Root, "assets/shop/Prices.asset.json.tmp")));
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        using var fixture = Fixture();
        var db = fixture.Open();
        var asset = db.Asset<WriterAsset>("shop/Prices")!;
        asset.Speed = 2.75f;
        asset.Offset = new Vector3(0.1f, 0.2f, 0.3f);
        asset.Entries[0].Color = new Color(0.2f, 0.4f, 0.6f);
        asset.Plan = new FastPlan { Boost = 1.25f, Weight = 0.5f };
        ContentWriter.WriteAsset(db, asset);

        // A second database has to read the file from disk; the first one already holds the
        // changed object in memory.
        var again = fixture.Open();
        var read = again.Asset<WriterAsset>("shop/Prices")!;
        // The listener aimed at /Nowhere cannot be resolved, so errors naming it are accepted and
        // others are not.
        Assert.DoesNotContain(again.Errors, e => !e.ToString().Contains("Nowhere"));
        Assert.Equal((2.75f, asset.Offset, 2), (read.Speed, read.Offset, read.Count));
        // The file stores 8 bits per channel, so colours are compared as hex: 0.2 becomes 51, or
        // 33, and the whole colour #336699.
        Assert.Equal(asset.Entries[0].Color.ToHex(), read.Entries[0].Color.ToHex());
        var plan = Assert.IsType<FastPlan>(read.Plan);
        Assert.Equal((1.25f, 0.5f), (plan.Boost, plan.Weight));
    }

    [Fact]
    public void A_file_that_does_not_read_is_left_alone()
    {
        const string broken = "{ \"type\": \"WriterAsset\", \"Title\": ";
        using var fixture = Fixture();
        var db = fixture.Open();
        var asset = db.Asset<WriterAsset>("shop/Prices")!;
        var path = Path.Combine(fixture.Root, "assets/shop/Prices.asset.json");
        // The file is broken only after loading, so there is a valid asset in memory that the
        // writer could wrongly save over it.
        File.WriteAllText(path, broken);
        Assert.Throws<InvalidOperationException>(() => ContentWriter.WriteAsset(db, asset));
        Assert.Equal(broken, File.ReadAllText(path));
        // A path with no file behind it is refused as well: writing needs an existing file to
        // update.
        Assert.Throws<InvalidOperationException>(() => ContentWriter.WriteAsset(db, new WriterAsset { AssetPath = "shop/None" }));
    }
}
