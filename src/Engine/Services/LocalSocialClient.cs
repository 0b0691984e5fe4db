namespace Engine.Services;

/// <summary>The social-network stand-in: initialises at once and counts app activations.</summary>
public sealed class LocalSocialClient : ISocialClient
{
    /// <summary>For tests: the initialisation reports failure.</summary>
    public bool FailInit { get; set; }

    public bool IsInitialized { get; private set; }

    public int ActivationCount { get; private set; }

    public bool AdvertiserIdCollectionEnabled { get; set; }

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        IsInitialized = !FailInit;
        onInitComplete();
    }

    public void ActivateApp() => ActivationCount++;
}
