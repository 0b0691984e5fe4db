namespace Engine.Cameras;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Time;

/// <summary>Updates the virtual cameras' shots and the camera directors once a frame, after everything that moves targets.</summary>
public sealed class CameraSystem : IFrameSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraDirector> _directors = new();
    private long _stamp;

    public int Order => SystemOrder.Cameras;

    /// <summary>The virtual cameras that are enabled now.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal void Add(VirtualCamera c)
    {
        c.ActivationStamp = ++_stamp;
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void Remove(VirtualCamera c) => _cameras.Remove(c);
    internal void Add(CameraDirector d) { if (!_directors.Contains(d)) _directors.Add(d); }
    internal void Remove(CameraDirector d) => _directors.Remove(d);

    /// <summary>The enabled camera with the highest priority; the latest enabled wins a tie.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    public void Tick()
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            try { _cameras[i].UpdateShot(); }
            catch (Exception e) { Log.Exception(e, _cameras[i]); }
        }
        var best = Best();
        var dt = Time.Delta;
        for (var i = 0; i < _directors.Count; i++)
        {
            try { _directors[i].Tick(best, dt); }
            catch (Exception e) { Log.Exception(e, _directors[i]); }
        }
    }
}
