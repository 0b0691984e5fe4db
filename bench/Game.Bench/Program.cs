using BenchmarkDotNet.Running;

namespace Game.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // A quick look at a frame's allocations without a benchmark run: --alloc-probe <PlayFrameBench|...> [frames] [WarmupFrames=n] [Property=value ...]
        if (args.Length > 1 && args[0] == "--alloc-probe")
        {
            AllocationProbe.Run(args[1], args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3600, args.Skip(3).ToArray());
            return;
        }
        // The window frame at play, timed frame by frame, each world after the other (needs a display): --window-probe [frames] [Maple|Square [shot.png]]
        if (args.Length > 0 && args[0] == "--window-probe")
        {
            var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200;
            if (args.Length > 2) WindowPlayFrameBench.Probe(args[2], frames, args.Length > 3 ? args[3] : null);
            else Environment.ExitCode = WindowPlayFrameBench.Probe(frames);
            return;
        }
        // The window frame with the overlays on and off, and City Hall with and without its lawn (needs a display): --overlay-probe [frames] [headless]
        if (args.Length > 0 && args[0] == "--overlay-probe")
        {
            var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 900;
            if (args.Length > 2 && args[2] != "headless") OverlayProbe.Run(args[2], frames);
            else Environment.ExitCode = OverlayProbe.Run(frames, headless: args.Length > 2);
            return;
        }
        // How quickly the player starts and stops under the mouse in the real window (needs a display): --input-probe [drags]
        if (args.Length > 0 && args[0] == "--input-probe")
        {
            Environment.ExitCode = InputLatencyProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 8);
            return;
        }
        // The real program's boot, from its start to its window and from the window to the world (needs a display): --boot-probe [runs]
        if (args.Length > 0 && args[0] == "--boot-probe")
        {
            Environment.ExitCode = BootProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5);
            return;
        }
        // Each world at play with 1, 4 and 16 times its guests, its cost per agent and bytes a frame: --population-probe [frames] [rounds] [Maple|CityHall|Square ...]
        if (args.Length > 0 && args[0] == "--population-probe")
        {
            Environment.ExitCode = WorldPopulationBench.Probe(
                args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000,
                args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3, args.Skip(3).ToArray());
            return;
        }
        if (args.Length > 4 && args[0] == "--population-case")
        {
            Environment.ExitCode = WorldPopulationBench.Case(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        // The first screen's CPU while nothing moves (needs a display): --idle-probe [frames]
        if (args.Length > 0 && args[0] == "--idle-probe")
        {
            Environment.ExitCode = IdleScreenProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600);
            return;
        }
        // The putting green's odds: --golf-odds [swings]
        if (args.Length > 0 && args[0] == "--golf-odds")
        {
            GolfBallFrameBench.Odds(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400);
            return;
        }
        // Switching worlds there and back, with the heap and live objects every tenth switch: --switch-probe [switches]
        if (args.Length > 0 && args[0] == "--switch-probe")
        {
            Environment.ExitCode = SwitchProbe.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 100);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}

/// <summary>Steps a benchmark's frame and reports the bytes it allocated, in all and in the frames that allocated.</summary>
internal static class AllocationProbe
{
    public static void Run(string bench, int frames, string[] settings)
    {
        var type = typeof(Program).Assembly.GetType("Game.Bench." + bench) ?? throw new ArgumentException("no benchmark " + bench);
        var instance = Activator.CreateInstance(type)!;
        var warmup = 600;
        foreach (var setting in settings)
        {
            var (name, value) = (setting.Split('=')[0], setting.Split('=')[1]);
            // How long the world plays before it is measured, so a crowd still growing to its peak can be left out.
            if (name == "WarmupFrames")
            {
                warmup = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            var property = type.GetProperty(name) ?? throw new ArgumentException("no setting " + name);
            property.SetValue(instance, Convert.ChangeType(value, property.PropertyType, System.Globalization.CultureInfo.InvariantCulture));
        }
        type.GetMethod("Setup")!.Invoke(instance, null);
        var frameMethod = type.GetMethod("Frame") ?? type.GetMethods().First(m => m.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false) && m.GetParameters().Length == 0 && m.ReturnType == typeof(void));
        var frame = (Action)Delegate.CreateDelegate(typeof(Action), instance, frameMethod);
        var arrivals = type.GetProperty("ArrivalsSinceSetup");
        var arrivedBefore = (int?)arrivals?.GetValue(instance) ?? 0;
        for (var i = 0; i < warmup; i++) frame();
        using var ticks = new AllocationTicks();
        long total = 0;
        var allocating = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
        }
        watch.Stop();
        Console.WriteLine($"{bench}: {frames} frames, {total} B in all ({(double)total / frames:0.0} B/frame), {allocating} frames allocated, {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us/frame");
        if (arrivals is not null)
        {
            var arrived = (int)arrivals.GetValue(instance)! - arrivedBefore;
            Console.WriteLine(arrived > 0 ? $"  {arrived} arrivals, {(double)total / arrived:0} B per arrival (all of the frames' bytes over the arrivals)" : "  no arrivals");
        }
        foreach (var (name, n) in ticks.Types.OrderByDescending(t => t.Value)) Console.WriteLine($"  sampled {n} x {name}");
        // The same number of frames again, each byte charged to the part of the frame that allocated it.
        var meter = new Engine.Diagnostics.AllocationMeter();
        Engine.Runtime.Runtime.Current.AllocationMeter = meter;
        Vantrel.Idle.StationAllocations.Reset();
        for (var i = 0; i < frames; i++) frame();
        Engine.Runtime.Runtime.Current.AllocationMeter = null;
        Console.WriteLine("  by part: " + meter.Report());
        Console.WriteLine($"  the stations' own work: {Vantrel.Idle.StationAllocations.Bytes} B ({(double)Vantrel.Idle.StationAllocations.Bytes / frames:0.0} B/frame), " +
                          $"{Vantrel.Idle.StationAllocations.ProductCount} products made for {Vantrel.Idle.StationAllocations.ProductBytes} B, {Vantrel.Idle.StationAllocations.OutsideBytes} B in the agents' answers");
        type.GetMethod("Cleanup")?.Invoke(instance, null);
    }

    /// <summary>The runtime's sampled allocation events (one about every 100 KB), counted by type.</summary>
    private sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Types = new();

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            var index = e.PayloadNames!.IndexOf("TypeName");
            if (index >= 0) Types.AddOrUpdate(e.Payload[index]?.ToString() ?? "?", 1, (_, n) => n + 1);
        }
    }
}
