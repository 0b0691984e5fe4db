namespace Engine.Services;

using Engine.App;
using Engine.Runtime;

/// <summary>The runtime's analytics client: the one registered with <see cref="Use"/>, else the desktop file sink.</summary>
public static class AnalyticsClient
{
    public static IAnalyticsClient Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.TryGetService<IAnalyticsClient>(out var client)) return client;
            client = new JsonLinesAnalyticsClient(Application.DataPath);
            runtime.AddService(client, typeof(IAnalyticsClient));
            return client;
        }
    }

    /// <summary>Makes <paramref name="client"/> the runtime's analytics client.</summary>
    public static T Use<T>(T client) where T : class, IAnalyticsClient
    {
        Runtime.Current.AddService(client, typeof(IAnalyticsClient));
        return client;
    }
}
