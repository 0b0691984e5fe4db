namespace Engine.Services;

/// <summary>The social-network client: initialisation with callbacks, app activation, advertiser-id switch.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Starts the client; <paramref name="onInitComplete"/> runs once it has finished (or failed).</summary>
    void Init(Action onInitComplete, Action<bool> onVisibilityChanged);

    /// <summary>Reports that the app has come to the foreground.</summary>
    void ActivateApp();

    bool AdvertiserIdCollectionEnabled { get; set; }
}
