/*
 * Checks how a spawn rule becomes an order, how a look is drawn to suit that order, how a player
 * character is found by id, and how an area tests and draws points. The helpers build small rules,
 * collections, orders and areas in code, so the expected results can be worked out by hand. Random
 * draws come from the shared Rng: tests seed it to repeat a draw, or run through many seeds to
 * collect the possible results.
 */
using System.Numerics;
using Engine;
using Game.Tests.Foundation;
using Game.Tests.Stations;
using Vantrel.Idle;
using Vantrel.Utils;
using static Game.Tests.Agents.AgentsFixture;

namespace Game.Tests.Agents;

public class OrderAndLookTests : IDisposable
{
    private readonly FoundationHost _f = new();
    /// <summary>
    /// The names of these kinds matter: Lines prints and sorts by them, and the look theory picks
    /// its product by name.
    /// </summary>
    private readonly ProductDef _flyer = LeafFixture.Kind("flyer");
    private readonly ProductDef _coffee = LeafFixture.Kind("coffee");
    private readonly ProductDef _button = LeafFixture.Kind("button");
    private readonly ProductDef _petition = LeafFixture.Kind("petition");

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a rule with fixed totals rather than spans. A distinct value of 0 means no limit on
    /// the number of kinds, as the recipes below rely on.
    /// </summary>
    private static SpawnItem Rule(int total, int distinct, params SpawnOrderItem[] lines) => new()
    {
        Description = "rally",
        OrderTotalItems = new RangeInt(total, false),
        OrderDistinctItems = new RangeInt(distinct, false),
        Order = lines.ToList(),
    };

    /// <summary>
    /// Sorts by product name so that the text does not depend on the order of the lines. Gives
    /// "none" for no order, and for example "coffee x3" or "flyer all x1".
    /// </summary>
    private static string Lines(Order? order) =>
        order is null ? "none" : string.Join(", ", order.ProductsOrder.OrderBy(l => l.Product!.Name).Select(l => $"{l.Product!.Name}{(l.All ? " all" : "")} x{l.Count}"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void Extras_come_from_the_candidates_left_after_the_distinct_limit(int seed)
    {
        Rng.Seed(seed);
        // The fixed line gives 2 flyers of a total of 4, and the limit of 2 kinds leaves room for
        // one more. Both missing items therefore fall on a single candidate, whichever of the
        // three the seed picks.
        var rule = Rule(4, 2, Line(_flyer, count: 2), Line(_coffee, weight: 1), Line(_button, weight: 3), Line(_petition, weight: 5));

        var order = rule.GetOrder(null)!;

        Assert.Equal(2, order.ProductsOrder.Count);
        Assert.Equal(2, order.GetProductCount(_flyer));
        // Finds the one line that is not flyers and fails if there are none or several.
        var extra = Assert.Single(order.ProductsOrder, l => l.Product != _flyer);
        Assert.Contains(extra.Product, new[] { _coffee, _button, _petition });
        Assert.Equal(2, extra.Count);
    }

    [Fact]
    public void The_same_seed_builds_the_same_order()
    {
        // One flyer is fixed and the other 5 items are drawn by the weights 2, 1 and 3, so the
        // seed has something to decide.
        var rule = Rule(6, 0, Line(_flyer, count: 1, weight: 2), Line(_coffee, weight: 1), Line(_button, weight: 3));
        Rng.Seed(99);
        var first = rule.GetOrder(null)!.ProductsOrder.Select(l => (l.Product, l.Count)).ToList();
        // Seeding again restarts the sequence; without it the second order would continue from
        // where the first draw stopped.
        Rng.Seed(99);
        var second = rule.GetOrder(null)!.ProductsOrder.Select(l => (l.Product, l.Count)).ToList();

        // The pairs compare by value and in sequence, so the order of the lines must repeat as
        // well.
        Assert.Equal(first, second);
        Assert.Equal(6, first.Sum(l => l.Count));
    }

    /// <summary>
    /// A total below the fixed count does not cut it: total 2 still gives 3 flyers, and no weighted
    /// coffee is added. A line with neither count nor weight is dropped, even if the total of 5 is
    /// then not reached. An "all" line comes out with a count of 1, though it was given 4. The text
    /// for "no limit" is only a label and is not compared.
    /// </summary>
    public static TheoryData<string, int, int, string> Recipes => new()
    {
        // recipe key, total, distinct, expected lines
        { "no limit", 60, 0, "every candidate" },
        { "total at the fixed count", 2, 0, "flyer x3" },
        { "unweighted empty line", 5, 0, "flyer x1" },
        { "all line", 1, 0, "flyer all x1" },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipes_build_their_fixed_lines_and_weighted_extras(string recipe, int total, int distinct, string expected)
    {
        Rng.Seed(5);
        // The last arm takes any other key, so a new recipe needs an arm of its own here.
        var rule = recipe switch
        {
            "no limit" => Rule(total, distinct, Line(_flyer, weight: 1), Line(_coffee, weight: 1), Line(_button, weight: 1)),
            "total at the fixed count" => Rule(total, distinct, Line(_flyer, count: 3), Line(_coffee, weight: 4)),
            "unweighted empty line" => Rule(total, distinct, Line(_flyer, count: 1), Line(_coffee)),
            _ => Rule(total, distinct, Line(_flyer, count: 4, all: true)),
        };

        var order = rule.GetOrder(null);

        // The split among equal weights is random, so this case checks a floor of 10 for each kind
        // and the exact sum of 60 instead of a fixed text.
        if (recipe == "no limit")
        {
            Assert.Equal(3, order!.ProductsOrder.Count);
            Assert.All(order.ProductsOrder, l => Assert.True(l.Count >= 10, Lines(order)));
            Assert.Equal(60, order.TotalProductCount());
            return;
        }
        Assert.Equal(expected, Lines(order));
    }

    [Fact]
    public void Lines_of_products_not_on_offer_are_left_out_and_an_empty_result_is_logged()
    {
        var rule = Rule(3, 0, Line(_flyer, count: 1), Line(_coffee, count: 1, weight: 2));

        // The flyer line falls away with its fixed count, and coffee fills the whole total: 1
        // fixed and 2 extra.
        Assert.Equal("coffee x3", Lines(rule.GetOrder(new HashSet<ProductDef> { _coffee, _button })));
        Assert.Null(rule.GetOrder(new HashSet<ProductDef> { _button }));
        // A count of one also shows that the successful call before it did not log this message.
        Assert.Equal(1, _f.Count("Cannot create order from Spawn (no products available): rally", LogLevel.Info));
    }

    private PeopleCollections Looks(bool withOpenLook = true)
    {
        // The products after each name are those the look allows. "anyone" lists none, which makes
        // it an open look.
        var looks = new PeopleCollections { Agents = { Look("flyer-fan", _flyer), Look("coffee-fan", _coffee, _button), Look("flyer-clerk", _flyer) } };
        if (withOpenLook) looks.Agents.Add(Look("anyone"));
        return looks;
    }

    private static Order OrderOf(params ProductDef[] products)
    {
        var order = new Order();
        foreach (var product in products) order.Add(product, 1, false);
        return order;
    }

    [Theory]
    [InlineData("flyer", true, "flyer-fan flyer-clerk")]
    [InlineData("button", true, "coffee-fan")]
    [InlineData("petition", true, "anyone")]
    [InlineData("petition", false, "")]
    public void A_look_is_drawn_among_those_allowing_the_ordered_product_else_among_the_open_ones(string product, bool openLook, string expected)
    {
        var kind = new[] { _flyer, _coffee, _button, _petition }.Single(p => p.Name == product);
        var looks = Looks(openLook);

        // This comparison also fixes the sequence, which follows the collection; the drawn names
        // below are sorted because a set has no order to rely on.
        Assert.Equal(expected, string.Join(" ", looks.GetAgentsWithAllowedProduct(kind).Select(l => l.Name)));
        var drawn = new HashSet<string>();
        // Forty seeds give every suitable look many chances, so comparing whole sets catches both
        // a look that never comes and one that should not.
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.Seed(seed);
            // The draw gives null when no look fits, as for the petition without an open look, and
            // the set then stays empty.
            if (looks.GetRandomAgent(OrderOf(kind)) is { } look) drawn.Add(look.Name);
        }
        // RemoveEmptyEntries turns the empty expectation into no names; a plain split would give
        // one empty name.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(n => n), drawn.OrderBy(n => n));
    }

    [Fact]
    public void Without_order_lines_any_look_of_the_collection_may_come()
    {
        var looks = Looks();
        var drawn = new HashSet<string>();
        for (var seed = 0; seed < 60; seed++)
        {
            Rng.Seed(seed);
            // Even seeds pass no order and odd seeds an order without lines; both must leave the
            // whole collection open.
            drawn.Add(looks.GetRandomAgent(seed % 2 == 0 ? null : new Order())!.Name);
        }
        Assert.Equal(4, drawn.Count);
        Assert.Null(new PeopleCollections().GetRandomAgent());
    }

    [Theory]
    [InlineData("ALEX", "alex")]
    [InlineData("sam", "sam")]
    [InlineData("nobody", "alex")]
    [InlineData(null, "alex")]
    public void A_character_is_found_by_id_ignoring_case_else_the_first_stands_in(string? id, string expected)
    {
        var players = new PlayerCollection { Players = { new() { Id = "alex" }, new() { Id = "Sam" } } };
        // The stored id keeps its own case, such as "Sam", so it is lowered before comparing.
        Assert.Equal(expected, players.GetCharacter(id)!.Id!.ToLowerInvariant());
        Assert.Null(new PlayerCollection().GetCharacter("alex"));
    }

    /// <summary>
    /// With no points, or an empty array, the area keeps its default outline, a square from -1 to 1
    /// in x and z. Points given are relative to the position.
    /// </summary>
    private static Area MakeArea(Vector3 position, params Vector3[] points)
    {
        var area = SceneObject.Create("Area").AddComponent<Area>();
        area.Transform.Position = position;
        if (points.Length > 0) area.points = points;
        return area;
    }

    // A "C" open towards +x: the notch between x 0..2, z -1..1 is outside.
    private static readonly Vector3[] Notched =
    {
        new(-2, 0, -3), new(2, 0, -3), new(2, 0, -1), new(0, 0, -1), new(0, 0, 1), new(2, 0, 1), new(2, 0, 3), new(-2, 0, 3),
    };

    /// <summary>
    /// The point (1, 0) lies in the notch and is outside, although it is within the outline's
    /// bounds, while (1, 2) lies in an arm. The test height of 7 shows that y is ignored.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(1f, 2f, true)]
    [InlineData(1f, -2f, true)]
    [InlineData(3f, 2f, false)]
    [InlineData(-1f, 5f, false)]
    public void The_inside_test_follows_a_concave_outline_on_the_floor(float x, float z, bool inside) =>
        Assert.Equal(inside, MakeArea(Vector3.Zero, Notched).ContainsPoint(new Vector3(x, 7f, z)));

    [Fact]
    public void Random_points_lie_inside_the_outline_in_the_world()
    {
        Rng.Seed(3);
        // The default square moved to (10, 5) covers x from 9 to 11 and z from 4 to 6.
        var square = MakeArea(new Vector3(10f, 0f, 5f));
        var notched = MakeArea(Vector3.Zero, Notched);
        // The notch takes 4 of the 24 square units of the outline's bounds, about one sixth.
        // Points drawn from the bounds without an inside test would almost surely land there
        // within 200 tries.
        for (var i = 0; i < 200; i++)
        {
            var p = square.GetRandomPoint();
            Assert.InRange(p.X, 9f, 11f);
            Assert.InRange(p.Z, 4f, 6f);
            Assert.Equal(0f, p.Y);
            Assert.True(notched.ContainsPoint(notched.GetRandomPoint()));
        }
    }

    [Fact]
    public void An_outline_with_nothing_inside_gives_one_of_its_corners_and_no_points_give_zero()
    {
        // Three points on one line enclose no area, so no inside point exists and a corner is
        // returned, moved by the area's position to z = 10.
        var line = MakeArea(new Vector3(0f, 0f, 10f), new(0, 0, 0), new(1, 0, 0), new(2, 0, 0));
        var corners = new[] { new Vector3(0, 0, 10), new Vector3(1, 0, 10), new Vector3(2, 0, 10) };

        Assert.Contains(line.GetRandomPoint(), corners);
        var empty = MakeArea(Vector3.One, Array.Empty<Vector3>());
        // Set by hand because MakeArea ignores an empty array and would leave the default square.
        empty.points = null;
        // The area stands at (1, 1, 1), so a zero point shows that the position is not added when
        // there is no outline.
        Assert.Equal((Vector3.Zero, 0, default(Bounds)), (empty.GetRandomPoint(), empty.PointCount, empty.GetBounds()));
        Assert.Equal(new Vector3(-1, 0, -1), MakeArea(Vector3.Zero).GetBounds().Min);
    }
}
