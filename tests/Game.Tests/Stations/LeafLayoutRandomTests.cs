/*
 * Checks that resetting a used LayoutRandom makes it repeat, draw for draw, the sequence of a new
 * Random with the same seed.
 */
using Vantrel.Idle;

namespace Game.Tests.Stations;

public class LeafLayoutRandomTests
{
    [Theory]
    [InlineData(1234)]
    [InlineData(0)]
    [InlineData(-7)]
    public void The_reseeded_generator_repeats_a_fresh_seeded_generator(int seed)
    {
        var reused = new LayoutRandom(99);
        for (var i = 0; i < 10; i++) reused.NextDouble();
        reused.Reset(seed);
        var fresh = new Random(seed);

        for (var i = 0; i < 200; i++) Assert.Equal(fresh.NextDouble(), reused.NextDouble());
    }
}
