namespace Engine.Animation;

using Engine.Diagnostics;
using Engine.Runtime;
using Engine.Time;

/// <summary>Ticks animators and clip players, then the constraint rigs on top of their poses.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    // Room for a busy world's crowd from the start, so walkers coming in at play grow nothing.
    private const int StartRoom = 256;

    private readonly List<Animator> _animators = new(StartRoom);
    private readonly List<Animation> _players = new(StartRoom);
    private readonly List<RigConstraints> _rigs = new(StartRoom);
    private Animator[] _animatorBuffer = new Animator[StartRoom];
    private Animation[] _playerBuffer = new Animation[StartRoom];
    private RigConstraints[] _rigBuffer = new RigConstraints[StartRoom];

    public int Order => SystemOrder.Animation;

    internal void Add(Animator a) { if (!_animators.Contains(a)) _animators.Add(a); }
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(Animation a) { if (!_players.Contains(a)) _players.Add(a); }
    internal void Remove(Animation a) => _players.Remove(a);
    internal void Add(RigConstraints r) { if (!_rigs.Contains(r)) _rigs.Add(r); }
    internal void Remove(RigConstraints r) => _rigs.Remove(r);

    public void Tick()
    {
        var dt = Time.Delta;
        var n = Snapshot(_animators, ref _animatorBuffer);
        for (var i = 0; i < n; i++)
        {
            var a = _animatorBuffer[i];
            _animatorBuffer[i] = null!;
            if (!a.IsActiveAndEnabled) continue;
            try { a.Tick(dt); }
            catch (Exception e) { Log.Exception(e, a); }
        }
        n = Snapshot(_players, ref _playerBuffer);
        for (var i = 0; i < n; i++)
        {
            var p = _playerBuffer[i];
            _playerBuffer[i] = null!;
            if (!p.IsActiveAndEnabled) continue;
            try { p.Tick(dt); }
            catch (Exception e) { Log.Exception(e, p); }
        }
        // Constraints go on top of this frame's pose, so bones read afterwards include them.
        n = Snapshot(_rigs, ref _rigBuffer);
        for (var i = 0; i < n; i++)
        {
            var r = _rigBuffer[i];
            _rigBuffer[i] = null!;
            if (!r.IsActiveAndEnabled) continue;
            try { r.Apply(); }
            catch (Exception e) { Log.Exception(e, r); }
        }
    }

    private static int Snapshot<T>(List<T> list, ref T[] buffer)
    {
        // Grown with the list's own room, so a crowd past the start's room grows both once.
        if (buffer.Length < list.Count) buffer = new T[Math.Max(list.Capacity, buffer.Length * 2)];
        list.CopyTo(buffer);
        return list.Count;
    }
}
