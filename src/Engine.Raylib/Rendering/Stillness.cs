namespace Engine.RaylibBackend;

using Engine.Rendering;

/// <summary>
/// How long each shadow caster's transform has stayed put. One that has kept still a while is drawn into the kept
/// shadow map; one that moves leaves it at once.
/// </summary>
internal sealed class Stillness
{
    /// <summary>Frames a caster keeps still before it joins the kept map (a guest pausing in a line does not).</summary>
    public const int SettleFrames = 120;

    private const int ForgetFrames = 600;

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _gone = new();
    private readonly Stack<Track> _spare = new();
    private int _frame;

    public void NextFrame()
    {
        _frame++;
        if (_frame % ForgetFrames != 0) return;
        // Renderers not drawn for a while (destroyed, most often) are dropped so the table does not grow.
        foreach (var (renderer, track) in _tracks)
            if (_frame - track.Seen > ForgetFrames) _gone.Add(renderer);
        foreach (var renderer in _gone)
        {
            _spare.Push(_tracks[renderer]);
            _tracks.Remove(renderer);
        }
        _gone.Clear();
    }

    public bool IsStill(MeshRenderer renderer)
    {
        var version = renderer.Transform.Version;
        if (!_tracks.TryGetValue(renderer, out var track))
        {
            track = _spare.Count > 0 ? _spare.Pop() : new Track();
            track.Version = version;
            track.Since = _frame;
            _tracks[renderer] = track;
        }
        else if (track.Version != version)
        {
            track.Version = version;
            track.Since = _frame;
        }
        track.Seen = _frame;
        return _frame - track.Since >= SettleFrames;
    }

    private sealed class Track
    {
        public int Version, Since, Seen;
    }
}
