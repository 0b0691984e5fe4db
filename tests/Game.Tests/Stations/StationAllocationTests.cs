using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Engine;
using Game.Bench;
using Vantrel.Idle;

namespace Game.Tests.Stations;

/// <summary>
/// Each world at play from its content, as the frame benchmarks step it: the stations' own work (request loops,
/// services, production, landings) stays within a few bytes a frame, and a made product walks in a rested body.
/// </summary>
public class StationAllocationTests
{
    private const int Frames = 3600;

    // A made product is a new one even in a rested body, and a few are new copies while demand grows; a copy of its
    // template costs kilobytes, so an average above this means the bodies are not used again.
    private const int ProductBytesMax = 512;

    // Bytes a frame the stations may spend: what they call of the interface and the engine still allocates, and an
    // unoptimised build makes a state machine object for every service it starts.
    private static int StationBytesPerFrameMax => IsOptimized ? 16 : 64;

    private static bool IsOptimized =>
        typeof(Station).Assembly.GetCustomAttribute<DebuggableAttribute>() is not { IsJITOptimizerDisabled: true };

    [Theory]
    [InlineData("Maple")]
    [InlineData("CityHall")]
    [InlineData("Square")]
    public void Steady_play_keeps_the_stations_garbage_to_a_few_bytes_a_frame_and_makes_products_in_rested_bodies(string world)
    {
        using var culture = new Foundation.CultureScope("en-US");
        Log.WriteToConsole = false;
        using var host = BenchWorld.RepositoryHost();
        try
        {
            var screen = new Vector2(1080, 1920);
            WorldAtPlay play = world switch
            {
                "Maple" => MapleAtPlay.Start(host, screen),
                "CityHall" => CityHallAtPlay.Start(host, screen, 1),
                _ => SquareAtPlay.Start(host, screen),
            };
            // long enough for consumed products to rest and be made again, and for every service kind to have run
            for (var i = 0; i < 1800; i++) play.Frame();

            StationAllocations.Reset();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Frames; i++) play.Frame();
            var frames = GC.GetAllocatedBytesForCurrentThread() - before;

            var what = $"{world}: {StationAllocations.Bytes} B in the stations over {Frames} frames, {StationAllocations.ProductCount} products " +
                       $"made for {StationAllocations.ProductBytes} B, {StationAllocations.OutsideBytes} B in the agents' answers, {frames} B in the frames in all";
            Assert.True(StationAllocations.Bytes <= (long)Frames * StationBytesPerFrameMax, what);
            Assert.True(StationAllocations.ProductCount > 0, what);
            Assert.True(StationAllocations.ProductBytes <= (long)StationAllocations.ProductCount * ProductBytesMax, what);
        }
        finally
        {
            // No world may stay registered for the next test on this thread.
            foreach (var root in Scenes.Loaded.ToList().SelectMany(s => s.GetRootObjects())) SceneObject.Destroy(root);
            host.Step();
        }
    }
}
