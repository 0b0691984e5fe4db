using System.Numerics;
using Engine;
using Vantrel.Idle;

namespace Game.Bench;

/// <summary>
/// A world at play for the frame benchmarks: the player walks to and fro between two ends of a walk under a held mouse
/// drag through the joystick, one frame a call, while the world plays by its own rules.
/// </summary>
internal abstract class WorldAtPlay
{
    public const float FrameTime = 1f / 60f;

    // Figures for a 1080-wide screen, scaled; the camera looks north, so up the screen is north.
    private static readonly Vector2 SteerFromAt1080 = new(540, 640);
    private const float DragAt1080 = 300f;

    private readonly EngineHost _host;
    private readonly Vector2 _steerFrom;
    private readonly float _drag;
    private readonly Vector2 _westEnd, _eastEnd;
    private bool _westward = true;

    protected WorldAtPlay(EngineHost host, Vector2 screen, Vector2 westEnd, Vector2 eastEnd)
    {
        _host = host;
        var scale = screen.X / 1080f;
        _steerFrom = SteerFromAt1080 * scale;
        _drag = DragAt1080 * scale;
        _westEnd = westEnd;
        _eastEnd = eastEnd;
    }

    /// <summary>Puts the mouse down where the joystick is to appear and plays <paramref name="seconds"/> of the world.</summary>
    protected void Warm(float seconds)
    {
        _host.Input.Pointers.Add((0, _steerFrom));
        _host.Step(FrameTime);
        for (var i = 0; i < seconds * 60; i++) Frame();
    }

    /// <summary>Steers the player toward the end of the walk it is heading for and steps one frame.</summary>
    public void Frame()
    {
        var at = ControllerGame.Player!.Transform.Position;
        var toward = (_westward ? _westEnd : _eastEnd) - new Vector2(at.X, at.Z);
        if (toward.Length() < 1f) _westward = !_westward;
        _host.Input.Pointers[0] = (0, _steerFrom + Vector2.Normalize(toward) * _drag);
        _host.Step(FrameTime);
    }
}
