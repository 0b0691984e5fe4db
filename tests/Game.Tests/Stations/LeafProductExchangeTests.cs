/*
 * Checks what a batch of products is worth in an exchange table. A product takes the value of its
 * kind's row, or the default if there is none, and the sum is rounded to a whole number with
 * halves going to the even side. Of turns a string into products, where A is kind A and other
 * letters are kind B.
 */
using Engine;
using Game.Tests.Foundation;
using Vantrel.Idle;
using static Game.Tests.Stations.LeafFixture;

namespace Game.Tests.Stations;

public class LeafProductExchangeTests : IDisposable
{
    private readonly FoundationHost _f = new();
    private readonly ProductDef A = Kind("a");
    private readonly ProductDef B = Kind("b");

    public void Dispose() => _f.TearDown();

    private List<Product> Of(string kinds) => kinds.Select(c => MakeProduct(c == 'A' ? A : B)).ToList();

    /// <summary>
    /// Three products at 1.5 make 4.5, which rounds to the even 4; two make exactly 3.
    /// </summary>
    [Theory]
    [InlineData("AAA", 4)]
    [InlineData("AA", 3)]
    [InlineData("", 0)]
    public void Without_rows_every_product_is_worth_the_default_rounded_to_even(string products, int expected) =>
        Assert.Equal(expected, new ProductExchange { DefaultPerProduct = 1.5f }.GetExchangeAmount(Of(products)));

    /// <summary>
    /// Rounding applies to the sum and not to each item: two of A are 2.5 + 2.5 = 5, where rounding
    /// each first would give 4.
    /// </summary>
    [Theory]
    [InlineData("A", 2)]
    [InlineData("AB", 4)]
    [InlineData("AA", 5)]
    [InlineData("B", 1)]
    public void Rows_value_their_kind_and_the_default_the_rest(string products, int expected)
    {
        var table = new ProductExchange { DefaultPerProduct = 1f, ExchangeRates = new() { new() { Product = A, ValuePerItem = 2.5f } } };
        Assert.Equal(expected, table.GetExchangeAmount(Of(products)));
    }

    [Fact]
    public void An_empty_row_list_values_every_product_at_the_default()
    {
        var table = new ProductExchange { DefaultPerProduct = 1.5f, ExchangeRates = new() };
        Assert.Equal(4, table.GetExchangeAmount(Of("AAB")));
    }

    [Fact]
    public void Values_are_cached_until_the_row_count_changes()
    {
        var table = new ProductExchange { DefaultPerProduct = 0f, ExchangeRates = new() { new() { Product = A, ValuePerItem = 2f } } };
        Assert.Equal(2, table.GetExchangeAmount(Of("A")));

        // Swapping a row keeps the count at one, so the cached value of 2 still answers. Adding a
        // row changes the count and rebuilds the values, giving 10 + 1 = 11.
        table.ExchangeRates[0] = new() { Product = A, ValuePerItem = 10f };
        Assert.Equal(2, table.GetExchangeAmount(Of("A")));

        table.ExchangeRates.Add(new() { Product = B, ValuePerItem = 1f });
        Assert.Equal(11, table.GetExchangeAmount(Of("AB")));
    }

    [Fact]
    public void Rows_without_a_kind_are_skipped_and_the_first_row_of_a_kind_wins_with_one_warning()
    {
        var table = new ProductExchange
        {
            DefaultPerProduct = 1f,
            ExchangeRates = new() { new() { Product = null, ValuePerItem = 50f }, new() { Product = A, ValuePerItem = 3f }, new() { Product = A, ValuePerItem = 7f } },
        };

        Assert.Equal(3, table.GetExchangeAmount(Of("A")));
        Assert.Equal(4, table.GetExchangeAmount(Of("AB")));
        // One warning covers both skipped rows, and the second call does not repeat it.
        Assert.Equal(1, _f.Count("row(s) without a kind or naming a kind again", LogLevel.Warning));
    }
}
