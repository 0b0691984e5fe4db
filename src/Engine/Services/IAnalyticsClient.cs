namespace Engine.Services;

/// <summary>The outside analytics service's client: initialise, a readiness flag, named events of text fields.</summary>
public interface IAnalyticsClient
{
    /// <summary>Asks the client to start; <see cref="IsReady"/> turns true once it has.</summary>
    void Initialize();

    bool IsReady { get; }

    /// <summary>Sends one event; the fields are copied before the call returns.</summary>
    void SendCustomEvent(string eventName, IReadOnlyDictionary<string, string> fields);
}
