namespace Engine.Time;

using Engine.Diagnostics;
using Engine.Runtime;

/// <summary>Fire-and-forget main-thread tasks whose faults are logged (cancellation is silent).</summary>
public static class Tasks
{
    public static Task Run(Func<Task> work, object? context = null)
    {
        Task task;
        try
        {
            task = work();
        }
        catch (OperationCanceledException)
        {
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            Log.Exception(e, context);
            return Task.CompletedTask;
        }
        Forget(task, context);
        return task;
    }

    /// <summary>Observes a task so that a fault is logged instead of lost.</summary>
    public static void Forget(this Task task, object? context = null)
    {
        if (task.IsCompleted)
        {
            Report(task, context);
            return;
        }
        Runtime.Current.WatchTask(task, context);
    }

    /// <summary>Reports the faults of the watched tasks that have ended (the runtime asks at the end of each frame).</summary>
    internal static void ReportEnded(List<(Task Task, object? Context)> watched)
    {
        var write = 0;
        for (var i = 0; i < watched.Count; i++)
        {
            var (task, context) = watched[i];
            if (task.IsCompleted) Report(task, context);
            else watched[write++] = watched[i];
        }
        watched.RemoveRange(write, watched.Count - write);
    }

    private static void Report(Task t, object? context)
    {
        if (!t.IsFaulted || t.Exception is null) return;
        var inner = t.Exception.InnerExceptions;
        foreach (var e in inner)
        {
            if (e is OperationCanceledException) continue;
            Log.Exception(e, context);
        }
    }
}
