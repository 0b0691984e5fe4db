/*
 * Runs events through three writers and keeps the balance writer up to date. Init restores the
 * stored balances, loads the install data and subscribes to the resources; from then on each
 * change refreshes the balances in memory, and SendEvent passes the event through the writers
 * before sending it.
 */
using System.Globalization;
using Engine;

namespace Vantrel.Idle;

/// <summary>Adds the common fields, the currency balances and the world's id to every event, once initialised.</summary>
public class ControllerAnalytics : Component
{
    public List<ResourceDef> resources = new();

    private readonly CurrencyBalanceProvider _balanceProvider = new();
    private readonly CommonAnalyticsProvider _commonsProvider = new();
    private readonly WorldAnalyticsProvider _worldProvider = new();
    private bool _isInitialized;
    private readonly List<ResourceDef> _subscribed = new();

    public bool IsInitialized => _isInitialized;

    public void Init()
    {
        try
        {
            var names = new string[resources.Count];
            // A null entry becomes an empty name, because the balance dictionary throws on a null
            // key.
            for (var i = 0; i < resources.Count; i++) names[i] = resources[i]?.Name ?? "";
            _balanceProvider.Init(names);
            _commonsProvider.Init();
            foreach (var resource in resources)
            {
                // A resource listed twice, or a second Init, adds no second listener.
                if (resource is null || _subscribed.Contains(resource)) continue;
                resource.OnChanged.AddListener(OnResourceChanged);
                _subscribed.Add(resource);
            }
            // Set last: an exception above during a first Init leaves it false, and
            // SendEventWithCommons keeps dropping events.
            _isInitialized = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    public void SendEvent(AnalyticsEvent evt) => SendEventWithCommons(evt);

    /// <summary>Decorates and sends the event; before initialisation it is dropped silently.</summary>
    public void SendEventWithCommons(AnalyticsEvent evt)
    {
        if (!_isInitialized) return;
        evt.With(_commonsProvider).With(_balanceProvider).With(_worldProvider);
        evt.Send();
    }

    public void OnResourceChanged(bool animate, float delay)
    {
        foreach (var resource in resources)
            if (resource is not null) _balanceProvider.Set(resource.Name, resource.AmountInt.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy()
    {
        // Uses the subscribed list rather than resources, which is public and may have changed
        // since Init.
        foreach (var resource in _subscribed) resource.OnChanged.RemoveListener(OnResourceChanged);
        _subscribed.Clear();
    }
}
