/*
 * Turns lifecycle callbacks into text entries that tests compare in order. The journal is static,
 * so all instances share one sequence and a test must clear it before relying on its contents.
 */
namespace Engine.Tests.Core;

using Engine.Scene;

/// <summary>Writes "object:Callback" for every lifecycle call into a shared journal.</summary>
public class Recorder : Component
{
    public static readonly List<string> Journal = new();
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnStart;

    private void Note(string what) => Journal.Add($"{Name}:{what}");

    /// <summary>
    /// The entry is written before the hook runs, so callbacks the hook triggers come after it.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
