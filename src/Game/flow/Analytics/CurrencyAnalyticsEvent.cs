/*
 * Builds the events for currency gained and currency spent and returns them unsent. The two differ
 * only in the event name and in the id and type keys.
 */
namespace Vantrel.Idle;

public static class CurrencyAnalyticsEvent
{
    public const string GAIN_EVENT_NAME = "CurrencyGain";
    public const string SINK_EVENT_NAME = "CurrencySink";
    public const string GAIN_ID = "GainId";
    public const string SINK_ID = "SinkId";
    public const string GAIN_TYPE = "GainType";
    public const string SINK_TYPE = "SinkType";
    public const string AMOUNT = "Amount";
    public const string BALANCE = "Balance";
    public const string CURRENCY_NAME = "Currency";

    /// <summary>
    /// The balance is the resource's amount when the event is built, so whether it includes the
    /// change depends on when the caller asks. A null def gives empty balance and currency texts.
    /// </summary>
    public static AnalyticsEvent Gain(ResourceDef def, int amount, string gainType, string gainId) =>
        AnalyticsEvent.Create(GAIN_EVENT_NAME)
            .Add(GAIN_ID, gainId)
            .Add(GAIN_TYPE, gainType)
            .Add(AMOUNT, amount)
            .Add(BALANCE, def?.AmountInt)
            .Add(CURRENCY_NAME, def?.Name);

    public static AnalyticsEvent Sink(ResourceDef def, int amount, string sinkType, string sinkId) =>
        AnalyticsEvent.Create(SINK_EVENT_NAME)
            .Add(SINK_ID, sinkId)
            .Add(SINK_TYPE, sinkType)
            .Add(AMOUNT, amount)
            .Add(BALANCE, def?.AmountInt)
            .Add(CURRENCY_NAME, def?.Name);
}
