using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The drawing of one canvas for one frame, in hierarchy order (later commands draw on top). The UI builds it
/// after the late updates; the backend draws it: screen-overlay lists after the 3D pass, world-space lists inside
/// the 3D pass, depth-tested, through <see cref="CanvasToWorld"/>.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = new();

    internal UiDrawList(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }

    /// <summary>True for a world-space canvas.</summary>
    public bool InWorld { get; internal set; }

    /// <summary>Maps this list's canvas units (x right, y up, facing the canvas's -Z) to world space.</summary>
    public Matrix4x4 CanvasToWorld { get; internal set; } = Matrix4x4.Identity;

    public int SortingOrder => Canvas.SortingOrder;

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    public int Count => _commands.Count;

    public UiDrawCommand this[int index] => _commands[index];

    internal void Clear() => _commands.Clear();

    internal void Add(in UiDrawCommand command) => _commands.Add(command);
}
