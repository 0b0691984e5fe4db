/*
 * Brings up the social client when the component wakes: an already initialised client is only
 * activated, otherwise Init runs and OnInitComplete activates it.
 */
using Engine;

namespace Vantrel.Common;

/// <summary>Initialises the social-network client and reports the app's activation to it.</summary>
public class SocialBootstrapper : Component
{
    public GameEvent OnInitialized = new();

    protected override void Awake()
    {
        var client = SocialClient.Current;
        if (client.IsInitialized)
        {
            // OnInitialized is raised only from OnInitComplete, so this early path activates the
            // app without notifying listeners.
            client.ActivateApp();
            return;
        }
        client.Init(OnInitComplete, OnVisibilityChanged);
    }

    public void OnAdvertiserTrackingEnabled(bool track) => SocialClient.Current.AdvertiserIdCollectionEnabled = track;

    private void OnInitComplete()
    {
        var client = SocialClient.Current;
        if (!client.IsInitialized)
        {
            Log.Warning("The social network client failed to initialize");
            return;
        }
        client.ActivateApp();
        OnInitialized.Invoke();
    }

    private static void OnVisibilityChanged(bool shown)
    {
    }
}
