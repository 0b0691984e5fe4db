using Engine;
using Newtonsoft.Json.Linq;

namespace Game.Tests.Flow;

public class AnalyticsClientTests
{
    [Fact]
    public void The_desktop_client_is_ready_once_asked_and_appends_one_json_line_per_event()
    {
        var folder = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new FlowHost();
            var client = new JsonLinesAnalyticsClient(folder);
            var readyBefore = client.IsReady;
            client.Initialize();

            client.SendCustomEvent("CurrencyGain", new Dictionary<string, string> { ["GainId"] = "pile \"1\"", ["Amount"] = "5" });
            client.SendCustomEvent("Tutorial", new Dictionary<string, string> { ["StepId"] = "0" });

            Assert.False(readyBefore);
            Assert.True(client.IsReady);
            var lines = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            var first = JObject.Parse(lines[0]);
            Assert.Equal("CurrencyGain", first["event"]!.Value<string>());
            Assert.StartsWith("{\"time\":\"2026-01-01T09:00:00.000Z\",", lines[0]);
            Assert.Equal(new[] { "GainId=pile \"1\"", "Amount=5" },
                ((JObject)first["fields"]!).Properties().Select(p => $"{p.Name}={p.Value.Value<string>()}"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_delayed_client_turns_ready_after_its_delay_on_the_frame_clock()
    {
        using var host = new FlowHost();
        host.Analytics.ReadyDelay = 0.5;
        host.Analytics.Initialize();

        host.Run(0.45f);
        var early = host.Analytics.IsReady;
        host.Run(0.1f);

        Assert.False(early);
        Assert.True(host.Analytics.IsReady);
    }
}
