namespace Engine.Net;

using Engine.Runtime;
using Engine.Scene;
using Engine.Time;

/// <summary>
/// Text downloads for tools and game code: the request runs off the main thread, and its success or error callback
/// runs on the frame's thread in a later frame. Uses the runtime's <see cref="IHttpTextClient"/> (one is made on first use).
/// </summary>
public static class HttpText
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/>. <paramref name="onSuccess"/> gets the body, <paramref name="onError"/> the
    /// reason; either may be null. Callbacks of a component that has been destroyed meanwhile are dropped.
    /// </summary>
    public static void Get(string url, Action<string>? onSuccess, Action<string>? onError)
    {
        var runtime = Runtime.Current;
        var client = Client(runtime);
        var owner = runtime.CurrentOwner;
        var frame = runtime.SyncContext;
        _ = Deliver(Fetch(client, url, owner?.Lifetime ?? CancellationToken.None), frame, owner, onSuccess, onError);
    }

    // Waits off the main thread and hands the outcome to the frame's thread; a cancelled fetch says nothing.
    private static async Task Deliver(Task<string> fetch, FrameSynchronizationContext frame, Component? owner,
        Action<string>? onSuccess, Action<string>? onError)
    {
        string? body = null, error = null;
        try
        {
            body = await fetch.ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (fetch.IsCanceled)
        {
            return;
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        frame.Post(static state =>
        {
            var (owner, body, error, onSuccess, onError) =
                ((Component?, string?, string?, Action<string>?, Action<string>?))state!;
            if (owner is { IsDestroyed: true }) return;
            if (error is null) onSuccess?.Invoke(body!);
            else onError?.Invoke(error);
        }, (owner, body, error, onSuccess, onError), owner);
    }

    /// <summary>The runtime's client: a registered one, else a <see cref="HttpTextClient"/> with the default timeout.</summary>
    public static IHttpTextClient Client(Runtime runtime)
    {
        if (runtime.TryGetService<IHttpTextClient>(out var client)) return client;
        var made = new HttpTextClient();
        runtime.AddService<IHttpTextClient>(made);
        return made;
    }

    private static async Task<string> Fetch(IHttpTextClient client, string url, CancellationToken cancellation)
    {
        try
        {
            return await client.GetTextAsync(url, cancellation).ConfigureAwait(false);
        }
        catch (HttpTextException)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new HttpTextException($"Cannot get {url}: {e.Message}", e);
        }
    }
}
