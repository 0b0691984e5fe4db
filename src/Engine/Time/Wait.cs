namespace Engine.Time;

using Engine.Runtime;

/// <summary>The engine's waits. Await them in main-thread tasks or yield them from routines.</summary>
public static class Wait
{
    /// <summary>Waits awaited and not yet resumed (each holds a paused task), for checks that long play leaves none piling up.</summary>
    public static int PendingCount => Runtime.Current.Waits.PendingCount;

    /// <summary>Resumes at the waits point of the next frame.</summary>
    public static WaitHandle NextFrame(CancellationToken token = default) => new(WaitKind.NextFrame, 0, 1, null, token);

    /// <summary>Resumes on the first frame whose (scaled) clock has passed <paramref name="seconds"/> from now.</summary>
    public static WaitHandle Seconds(float seconds, CancellationToken token = default) => new(WaitKind.Seconds, seconds, 1, null, token);

    /// <summary>Like <see cref="Seconds"/> on the unscaled clock.</summary>
    public static WaitHandle RealSeconds(float seconds, CancellationToken token = default) => new(WaitKind.RealSeconds, seconds, 1, null, token);

    /// <summary>Resumes once <paramref name="condition"/> is true (tested once a frame; at once if already true).</summary>
    public static WaitHandle Until(Func<bool> condition, CancellationToken token = default) => new(WaitKind.Until, 0, 1, condition, token);

    /// <summary>Resumes once <paramref name="condition"/> is false.</summary>
    public static WaitHandle While(Func<bool> condition, CancellationToken token = default) => new(WaitKind.While, 0, 1, condition, token);

    /// <summary>Resumes after this frame has been rendered.</summary>
    public static WaitHandle EndOfFrame(CancellationToken token = default) => new(WaitKind.EndOfFrame, 0, 1, null, token);

    /// <summary>Resumes <paramref name="frames"/> frames from now.</summary>
    public static WaitHandle Frames(int frames, CancellationToken token = default) => new(WaitKind.Frames, 0, frames, null, token);

    /// <summary>
    /// The same waits drawn from a pool, for loops that wait again and again without allocating. Each is spent once
    /// awaited or yielded from a routine: await or yield it straight away, once, and keep no hold of it.
    /// </summary>
    public static class Pooled
    {
        public static WaitHandle NextFrame(CancellationToken token = default) => WaitHandle.Rent(WaitKind.NextFrame, 0, 1, null, token);

        public static WaitHandle Seconds(float seconds, CancellationToken token = default) => WaitHandle.Rent(WaitKind.Seconds, seconds, 1, null, token);

        public static WaitHandle RealSeconds(float seconds, CancellationToken token = default) => WaitHandle.Rent(WaitKind.RealSeconds, seconds, 1, null, token);

        /// <summary>Pass a cached delegate, or the capture allocates on every call anyway.</summary>
        public static WaitHandle Until(Func<bool> condition, CancellationToken token = default) => WaitHandle.Rent(WaitKind.Until, 0, 1, condition, token);

        public static WaitHandle While(Func<bool> condition, CancellationToken token = default) => WaitHandle.Rent(WaitKind.While, 0, 1, condition, token);

        public static WaitHandle Frames(int frames, CancellationToken token = default) => WaitHandle.Rent(WaitKind.Frames, 0, frames, null, token);
    }
}
