namespace Engine.Particles;

using Engine.Diagnostics;
using Engine.Runtime;

/// <summary>Steps every active particle system once a frame; the backend reads <see cref="Systems"/> to draw them.</summary>
public sealed class ParticleSystems : IFrameSystem
{
    private readonly List<ParticleSystem> _systems = new();
    private ParticleSystem[] _buffer = Array.Empty<ParticleSystem>();

    public int Order => SystemOrder.Particles;

    /// <summary>The active systems, in the order they became active.</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem s) { if (!_systems.Contains(s)) _systems.Add(s); }
    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    public void Tick()
    {
        if (_buffer.Length < _systems.Count) _buffer = new ParticleSystem[Math.Max(_systems.Count, _buffer.Length * 2)];
        var n = _systems.Count;
        _systems.CopyTo(_buffer);
        for (var i = 0; i < n; i++)
        {
            var s = _buffer[i];
            _buffer[i] = null!;
            if (!s.IsActiveAndEnabled) continue;
            try { s.Tick(); }
            catch (Exception e) { Log.Exception(e, s); }
        }
    }
}
