namespace Engine.Services;

using Engine.Runtime;

/// <summary>The runtime's social-network client: the one registered with <see cref="Use"/>, else the local stand-in.</summary>
public static class SocialClient
{
    public static ISocialClient Current
    {
        get
        {
            var runtime = Runtime.Current;
            if (runtime.TryGetService<ISocialClient>(out var client)) return client;
            client = new LocalSocialClient();
            runtime.AddService(client, typeof(ISocialClient));
            return client;
        }
    }

    public static T Use<T>(T client) where T : class, ISocialClient
    {
        Runtime.Current.AddService(client, typeof(ISocialClient));
        return client;
    }
}
