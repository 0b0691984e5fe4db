namespace Engine.Tests.Net;

using Engine.Hosting;
using Engine.Net;
using Engine.Runtime;
using Engine.Scene;

public class HttpTextTests
{
    // Answers each request when the test says so; a deaf one answers even a request that was called off.
    private sealed class HeldClient(bool deaf = false) : IHttpTextClient
    {
        public readonly List<TaskCompletionSource<string>> Pending = new();

        public Task<string> GetTextAsync(string url, CancellationToken cancellation = default)
        {
            // continuations run inline, so an answer is handed to the frame's queue before TrySetResult returns
            var answer = new TaskCompletionSource<string>();
            if (!deaf) cancellation.Register(() => answer.TrySetCanceled(cancellation));
            Pending.Add(answer);
            return answer.Task;
        }
    }

    private sealed class Fetcher : Component
    {
        public readonly List<string> Heard = new();
        public int HeardOn;

        protected internal override void Start() =>
            HttpText.Get("http://sheet", body => Hear("body " + body), error => Hear("error " + error));

        private void Hear(string what)
        {
            Heard.Add(what);
            HeardOn = Environment.CurrentManagedThreadId;
        }
    }

    // The answer comes from another thread, so frames run in real time until it has been delivered.
    private static void StepUntil(EngineHost host, Func<bool> done, double seconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Answers_arrive_in_a_later_frame_on_the_frame_thread()
    {
        using var host = new EngineHost();
        var client = new HeldClient();
        host.Runtime.AddService<IHttpTextClient>(client);
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        host.Step();
        Assert.Single(client.Pending);
        client.Pending[0].SetResult("id\tcost");
        Assert.Empty(fetcher.Heard);
        StepUntil(host, () => fetcher.Heard.Count > 0);
        Assert.Equal("body id\tcost", fetcher.Heard.Single());
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.HeardOn);
    }

    [Fact]
    public void A_failure_arrives_as_its_reason()
    {
        using var host = new EngineHost();
        var client = new HeldClient();
        host.Runtime.AddService<IHttpTextClient>(client);
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        host.Step();
        client.Pending[0].SetException(new HttpTextException("HTTP 500 Oops from http://sheet/"));
        StepUntil(host, () => fetcher.Heard.Count > 0);
        Assert.Equal("error HTTP 500 Oops from http://sheet/", fetcher.Heard.Single());
    }

    // Called off with its owner, a request never answers; answered anyway, the answer reaches the frame and is dropped there.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_callbacks_of_a_destroyed_owner_never_run(bool deafClient)
    {
        using var host = new EngineHost();
        var client = new HeldClient(deafClient);
        host.Runtime.AddService<IHttpTextClient>(client);
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        host.Step();
        SceneObject.Destroy(fetcher.SceneObject);
        host.Step();
        // without a context of its own the answering thread runs the fetch's continuations inline, so the answer is
        // on the frame's queue before TrySetResult returns
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        bool answered;
        try
        {
            answered = client.Pending[0].TrySetResult("late");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
        Assert.Equal(deafClient, answered);
        if (answered) Assert.True(host.Runtime.SyncContext.PendingCount > 0, "the late answer never reached the frame");
        host.Step();
        Assert.Equal(0, host.Runtime.SyncContext.PendingCount);
        Assert.Empty(fetcher.Heard);
    }
}
