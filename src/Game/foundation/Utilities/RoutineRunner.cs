/*
 * Hands out one shared runner, found or created on first use and kept across scene loads when
 * created here.
 */
using System.Collections;
using Engine;

namespace Vantrel.Utils;

/// <summary>A persistent component that runs routines for code whose own object may be switched off or unloaded.</summary>
public class RoutineRunner : Component
{
    private static RoutineRunner? instance;
    private Runtime? _runtime;

    public static RoutineRunner Instance
    {
        get
        {
            // The cached runner counts only while alive and tied to the current runtime; a new
            // runtime triggers a fresh search.
            if (instance.IsAlive() && instance!._runtime == Runtime.Current) return instance;
            instance = SceneObject.FindFirst<RoutineRunner>();
            if (instance is null)
            {
                var obj = new SceneObject("RoutineRunner");
                instance = obj.AddComponent<RoutineRunner>();
                SceneObject.DontDestroy(obj);
            }
            instance._runtime = Runtime.Current;
            return instance;
        }
    }

    public Routine Begin(IEnumerator routine) => StartRoutine(routine);

    public void Stop(Routine? routine)
    {
        if (routine is null) return;
        StopRoutine(routine);
    }

    /// <summary>
    /// Also ends routines begun by other callers, since they share this runner.
    /// </summary>
    public void StopAll() => StopAllRoutines();

    protected override void OnDestroy()
    {
        // A runner that is not the cached one must leave the cache alone.
        if (instance != this) return;
        StopAllRoutines();
        instance = null;
    }
}
