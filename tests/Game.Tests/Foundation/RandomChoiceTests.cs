/*
 * Checks the random and list helpers of Utilities, the paging of RandomList and the turning of
 * matrices. Draws that use the shared Rng start from a fixed seed, so a run can be repeated, while
 * RandomRangeVector is given its own Random. The weighted draws are judged by their frequencies,
 * the rest by exact results or by properties that hold whatever was drawn.
 */
using System.Numerics;
using Engine;
using Vantrel.Utils;

namespace Game.Tests.Foundation;

public class RandomChoiceTests : IDisposable
{
    private readonly FoundationHost _f = new();

    /// <summary>
    /// Runs after the host field is set up and before each test or theory row, so each starts from
    /// the same random state whatever ran before.
    /// </summary>
    public RandomChoiceTests() => Rng.Seed(12345);

    public void Dispose() => _f.Dispose();

    private readonly record struct Item(string Id, int Weight) : IWeighted;

    /// <summary>
    /// Ids follow the position (i0, i1 and so on), so items of equal weight can still be told
    /// apart.
    /// </summary>
    private static List<Item> Items(params int[] weights)
    {
        var list = new List<Item>();
        for (var i = 0; i < weights.Length; i++) list.Add(new Item("i" + i, weights[i]));
        return list;
    }

    /// <summary>
    /// A total of 0 means the sum of the weights, so 3 and 1 give 3/4 and 1/4. A total of 10 leaves
    /// the surplus to the last item: 3/10 and 7/10. A total of 2 lies within the first weight of 3,
    /// so the first item always wins. When all weights are zero, the last index is returned.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1 }, 0, new[] { 0.75, 0.25 })]
    [InlineData(new[] { 1, 0, 2, 7 }, 0, new[] { 0.1, 0.0, 0.2, 0.7 })]
    [InlineData(new[] { 3, 1 }, 10, new[] { 0.3, 0.7 })]
    [InlineData(new[] { 3, 1 }, 2, new[] { 1.0, 0.0 })]
    [InlineData(new[] { 0, 0 }, 0, new[] { 0.0, 1.0 })]
    public void Weighted_draws_follow_the_weights_over_100000_draws(int[] weights, int total, double[] expected)
    {
        const int draws = 100_000;
        var list = Items(weights);
        var counts = new int[weights.Length];
        for (var i = 0; i < draws; i++) counts[Utilities.GetRandomIndexFromWeights(list, total)]++;
        // For a share of 0.75 the standard deviation over 100000 draws is about 0.0014, so a
        // margin of 0.01 is some seven times the expected scatter.
        for (var i = 0; i < weights.Length; i++) Assert.InRange(counts[i] / (double)draws, expected[i] - 0.01, expected[i] + 0.01);
    }

    [Fact]
    public void Empty_lists_give_nothing()
    {
        var empty = new List<Item>();
        Assert.Equal(-1, Utilities.GetRandomIndexFromWeights(empty, 0));
        // Item is a struct, so nothing here means a default Item with a null Id and weight 0, not
        // null.
        Assert.Equal(default, Utilities.GetRandomFromWeights(empty, 0));
        Assert.Equal(default, Utilities.GetMaxFromWeights(empty));
        Assert.Null(Utilities.GetRandom<string>(null));
        Assert.Null(Utilities.Pop(new List<string>()));
        Assert.Null(new WeightedList().GetRandom());
    }

    [Fact]
    public void The_first_of_the_heaviest_and_the_first_of_the_largest_key_win_ties()
    {
        Assert.Equal("i1", Utilities.GetMaxFromWeights(Items(1, 5, 5))!.Id);
        Assert.Equal("i1", Utilities.MaxObject(Items(1, 5, 5), x => x.Weight).Id);
        // NaN comes first and must not stick as the maximum; CompareTo orders it below every
        // number, whereas a plain > against it is false.
        Assert.Equal(2f, Utilities.MaxObject(new[] { float.NaN, 2f, 1f }, x => x));
        Assert.Throws<ArgumentNullException>("source", () => Utilities.MaxObject<int, int>(null!, x => x));
        var empty = Assert.Throws<InvalidOperationException>(() => Utilities.MaxObject(Array.Empty<int>(), x => x));
        Assert.Equal("Sequence is empty.", empty.Message);
    }

    private enum Pair
    {
        A,
        B,
    }

    [Fact]
    public void An_excluded_enum_value_is_never_drawn()
    {
        // Excluding A leaves B as the only choice; if A could still come up half the time, 200
        // draws would almost surely show it.
        for (var i = 0; i < 200; i++) Assert.Equal(Pair.B, Utilities.GetRandomEnum(Pair.A));
    }

    [Fact]
    public void Shuffles_and_random_ranges_keep_every_item()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6 };
        Utilities.Shuffle(list);
        // Sorted before comparing, because only the contents are fixed, not the shuffled order.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, list.Order());

        var source = new List<int> { 1, 2, 3, 4, 5 };
        // A count of 0 asks for the whole list, here in its original order.
        Assert.Equal(source, Utilities.GetRandomRange(source, 0, false));
        var three = Utilities.GetRandomRange(source, 3, true);
        Assert.Equal(3, three.Count);
        Assert.Subset(source.ToHashSet(), three.ToHashSet());
        // Drawing three items must not remove them from the source.
        Assert.Equal(5, source.Count);
    }

    [Fact]
    public void Pop_takes_the_last_item_and_common_elements_are_found()
    {
        var list = new List<string> { "a", "b" };
        Assert.Equal("b", Utilities.Pop(list));
        Assert.Equal(new[] { "a" }, list);
        Assert.True(Utilities.HasCommonElement(new List<int> { 1, 2 }, new List<int> { 3, 2 }));
        Assert.False(Utilities.HasCommonElement(new List<int> { 1 }, new List<int>()));
    }

    [Fact]
    public void The_closest_item_is_the_earlier_one_on_a_tie()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(-1, 0, 0);
        var items = new List<Engine.Scene.Transform> { a.Transform, b.Transform };
        // Both items are 1 away from the origin, so list order decides; from -0.5 the distances
        // are 1.5 and 0.5, and b wins.
        Assert.Same(a.Transform, Utilities.GetClosest(items, Vector3.Zero));
        Assert.Same(b.Transform, Utilities.GetClosest(items, new Vector3(-0.5f, 0, 0)));
    }

    [Fact]
    public void Seeded_random_vectors_repeat()
    {
        var min = new Vector3(-1, 0, 2);
        var max = new Vector3(1, 0, 4);
        var a = Utilities.RandomRangeVector(min, max, new Random(1234));
        var b = Utilities.RandomRangeVector(min, max, new Random(1234));
        Assert.Equal(a, b);
        Assert.InRange(a.X, -1f, 1f);
        Assert.InRange(a.Z, 2f, 4f);
    }

    /// <summary>
    /// One step is a quarter turn counterclockwise: the last column 2, 4, 6 becomes the first row.
    /// Steps wrap at four, so 5 gives the same as 1.
    /// </summary>
    [Theory]
    [InlineData(0, "12|34|56")]
    [InlineData(4, "12|34|56")]
    [InlineData(1, "246|135")]
    [InlineData(5, "246|135")]
    [InlineData(2, "65|43|21")]
    [InlineData(3, "531|642")]
    public void Matrices_turn_by_quarter_turns(int steps, string expected)
    {
        var m = new[,] { { 1, 2 }, { 3, 4 }, { 5, 6 } };
        var r = Utilities.RotateMatrix(m, steps)!;
        var rows = new List<string>();
        for (var i = 0; i < r.GetLength(0); i++)
        {
            var row = "";
            for (var j = 0; j < r.GetLength(1); j++) row += r[i, j];
            rows.Add(row);
        }
        Assert.Equal(expected, string.Join("|", rows));
        // Multiples of four return the same array, not a copy, so changing the result changes the
        // input; a negative count gives null.
        if (steps % 4 == 0) Assert.Same(m, r);
        Assert.Null(Utilities.RotateMatrix(m, -1));
    }

    [Fact]
    public void A_random_list_pages_through_blocks_that_stay_together()
    {
        var source = Enumerable.Range(0, 10).ToList();
        // Ten items hold three whole blocks of 3, so a page has 9 entries and item 9 is left out.
        // Offsets 0 to 8 are the first page, 9 to 17 the second.
        var list = new RandomList<int>(source);
        var page0 = Enumerable.Range(0, 9).Select(o => list.GetElement(o, 3)).ToList();
        var page1 = Enumerable.Range(9, 9).Select(o => list.GetElement(o, 3)).ToList();

        foreach (var page in new[] { page0, page1 })
        {
            Assert.Equal(Enumerable.Range(0, 9), page.Order());
            for (var block = 0; block < 9; block += 3)
            {
                Assert.Equal(0, page[block] % 3);
                Assert.Equal(page[block] + 1, page[block + 1]);
                Assert.Equal(page[block] + 2, page[block + 2]);
            }
        }
        // The first page is read again after the second, so moving on must not change the order of
        // an earlier page.
        Assert.Equal(page0, Enumerable.Range(0, 9).Select(o => list.GetElement(o, 3)));
        Assert.Equal(list.GetElement(4, 3), list.GetElement(4, 3));
    }

    [Fact]
    public void Random_list_entries_compare_by_key_then_position()
    {
        var a = new RandomList.Index(1, 0);
        var b = new RandomList.Index(2, 0);
        Assert.Equal(0, a.CompareTo(a));
        Assert.True(a.CompareTo(b) < 0);
        // The second argument decides first: 5 beats 0 although 0 is below 2. The first argument
        // only breaks ties, as in a against b.
        Assert.True(new RandomList.Index(0, 5).CompareTo(b) > 0);
        Assert.True(new RandomList.Index(9, -5).CompareTo(b) < 0);
    }
}
