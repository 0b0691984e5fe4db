namespace Engine.UI;

using Engine.Input;
using Engine.Runtime;

/// <summary>Runs the added pan gestures over this frame's pointers, after the UI has routed them.</summary>
public sealed class PanGestureSource : IFrameSystem
{
    private readonly List<PanGesture> _gestures = new();
    private readonly List<PanGesture> _snapshot = new();

    // The UI decides which pointers began over it; make sure it runs (and is ticked before us).
    public PanGestureSource() => _ = UiSystem.Current;

    public static PanGestureSource Current => Runtime.Current.Service<PanGestureSource>();

    public int Order => SystemOrder.Gestures;

    public IReadOnlyList<PanGesture> Gestures => _gestures;

    public void Add(PanGesture gesture)
    {
        if (!_gestures.Contains(gesture)) _gestures.Add(gesture);
    }

    public void Remove(PanGesture gesture) => _gestures.Remove(gesture);

    public void Tick()
    {
        if (_gestures.Count == 0) return;
        var ui = UiSystem.Current;
        var pointers = Input.Pointers;
        _snapshot.Clear();
        _snapshot.AddRange(_gestures);
        for (var i = 0; i < _snapshot.Count; i++) _snapshot[i].Process(pointers, ui);
    }
}
