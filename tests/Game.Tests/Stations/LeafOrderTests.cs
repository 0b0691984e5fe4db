/*
 * Checks how an order merges its lines, reports what is still missing and turns itself into save
 * data and text. Strings and tuples of letters stand for products: Carried turns "AAB" into three
 * products, Order builds the lines, and Lines prints them as "a:2", with a star for take-all. K
 * maps letters to the shared definitions, so both sides hold the same objects, which the
 * comparisons rely on.
 */
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafOrderTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly ProductDef A = Kind("a");
    private readonly ProductDef B = Kind("b");
    private readonly ProductDef C = Kind("c");
    private readonly ProductDef Any = Kind("any", any: true);

    public void Dispose() => _f.TearDown();

    /// <summary>
    /// Letters other than A, B and C give the wildcard kind; the tests write it as X.
    /// </summary>
    private ProductDef K(char c) => c switch { 'A' => A, 'B' => B, 'C' => C, _ => Any };

    private List<Product> Carried(string kinds)
    {
        var list = new List<Product>();
        foreach (var c in kinds) list.Add(MakeProduct(K(c)));
        return list;
    }

    private Order Order(params (char Kind, int Count, bool All)[] lines)
    {
        var order = new Order();
        foreach (var (kind, count, all) in lines) order.Add(K(kind), count, all);
        return order;
    }

    private static string Lines(Order order) =>
        string.Join(" ", order.ProductsOrder.Select(l => $"{l.Product!.Name}:{l.Count}{(l.All ? "*" : "")}"));

    [Fact]
    public void Adding_merges_a_kind_into_its_first_line_and_take_all_resets_the_count()
    {
        var order = new Order();
        order.Add(A, 2, false);
        order.Add(A, 3, false);
        Assert.Equal("a:5", Lines(order));
        // A take-all add discards both the 5 held and the 4 passed and sets the line to 1. The
        // plain add after it keeps the flag and counts up from there, 1 + 2 = 3.
        order.Add(A, 4, true);
        Assert.Equal("a:1*", Lines(order));
        order.Add(A, 2, false);
        Assert.Equal("a:3*", Lines(order));
        order.Add(B, 5, true);
        Assert.Equal("a:3* b:1*", Lines(order));
    }

    /// <summary>
    /// Lines are checked in order, two of A and then one of B, whatever the order of the carried
    /// products. A wildcard product fills neither line, so "X" still lacks A.
    /// </summary>
    [Theory]
    [InlineData("", "a")]
    [InlineData("A", "a")]
    [InlineData("AA", "b")]
    [InlineData("AAB", null)]
    [InlineData("BBAA", null)]
    [InlineData("X", "a")]
    public void The_first_line_short_of_its_count_is_missing(string carried, string? missing)
    {
        var order = Order(('A', 2, false), ('B', 1, false));
        Assert.Equal(missing, order.GetMissingProduct(Carried(carried))?.Name);
    }

    [Fact]
    public void A_wildcard_line_is_met_only_by_wildcard_products()
    {
        var order = Order(('X', 1, false));
        Assert.Same(Any, order.GetMissingProduct(Carried("AB")));
        Assert.Null(order.GetMissingProduct(Carried("X")));
    }

    [Fact]
    public void Orders_compare_by_the_definition_object_not_its_id()
    {
        // The twin has the same id but is another object, so it does not satisfy the line.
        var twin = Kind("a");
        var order = Order(('A', 1, false));
        Assert.Same(A, order.GetMissingProduct(new List<Product> { MakeProduct(twin) }));
    }

    /// <summary>
    /// Carrying three of A against two ordered gives 0, not -1. A kind that is not in the order
    /// also gives 0.
    /// </summary>
    [Theory]
    [InlineData('A', "AAA", 0)]
    [InlineData('A', "A", 1)]
    [InlineData('B', "", 1)]
    [InlineData('C', "", 0)]
    public void Missing_count_never_drops_below_zero(char kind, string carried, int expected) =>
        Assert.Equal(expected, Order(('A', 2, false), ('B', 1, false)).GetMissingProductCount(K(kind), Carried(carried)));

    /// <summary>
    /// A is ordered twice and carried once, so 1 is missing; C is covered and adds nothing. The
    /// entry already in the list stays in front, and B's take-all mark is not passed on.
    /// </summary>
    [Fact]
    public void Missing_lines_are_appended_in_line_order_without_clearing()
    {
        var order = Order(('A', 2, false), ('B', 1, true), ('C', 1, false));
        var missing = new List<ProductItem> { new() { Product = C, Count = 9 } };

        order.GetMissingProducts(Carried("AC"), missing);

        Assert.Equal(new[] { "c:9", "a:1", "b:1" }, missing.Select(l => $"{l.Product!.Name}:{l.Count}{(l.All ? "*" : "")}"));
    }

    /// <summary>
    /// Each line accepts the smaller of its count and the number offered, so three of A against two
    /// give 2. With take-all the line's count is 1, so only 1 is accepted. C has no line and adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "AAAC", 2)]
    [InlineData(true, "AAAC", 1)]
    [InlineData(false, "BBB", 1)]
    [InlineData(false, "", 0)]
    public void An_order_accepts_at_most_each_lines_count(bool takeAll, string offered, int expected)
    {
        var order = Order(('A', 2, takeAll), ('B', 1, false));
        Assert.Equal(expected, order.AcceptableProductCount(Carried(offered)));
    }

    [Fact]
    public void Counts_save_form_and_text_follow_the_lines()
    {
        // The second A joins the first line, 2 + 1 = 3, and take-all sets B to 1, so the total is
        // 4. The three saved arrays run in parallel, one index per line.
        var order = Order(('A', 2, false), ('B', 3, true), ('A', 1, false));
        var save = order.GetSaveOrder();

        Assert.Equal(4, order.TotalProductCount());
        Assert.Equal(3, order.GetProductCount(A));
        Assert.Equal(0, order.GetProductCount(C));
        Assert.Equal(new[] { "a", "b" }, save.productGuids);
        Assert.Equal(new[] { 3, 1 }, save.productCounts);
        Assert.Equal(new[] { false, true }, save.productAll);
        Assert.Equal("a: 3\nb: 1\n", order.ToString());
    }

    [Fact]
    public void An_empty_order_answers_zero_and_none()
    {
        var order = new Order();
        var save = order.GetSaveOrder();
        Assert.Equal(0, order.TotalProductCount());
        Assert.Null(order.GetMissingProduct(Carried("A")));
        Assert.Empty(save.productGuids!);
        Assert.Empty(save.productCounts!);
        Assert.Empty(save.productAll!);
    }
}
