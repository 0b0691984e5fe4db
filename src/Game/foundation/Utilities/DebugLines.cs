using System.Numerics;
using Engine;

namespace Vantrel.Utils;

/// <summary>Where the foundation's debug drawing goes; nothing draws it in the running game.</summary>
public static class DebugLines
{
    /// <summary>Set by an authoring tool that shows debug lines.</summary>
    public static Action<Vector3, Vector3, Color, float>? Sink { get; set; }

    public static void Draw(Vector3 from, Vector3 to, Color color, float time) => Sink?.Invoke(from, to, color, time);
}
