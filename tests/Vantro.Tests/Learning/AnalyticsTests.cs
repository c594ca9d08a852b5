/*
 * Checks that a logged event reaches both the in-memory list and a JSON-lines file in the data
 * folder, in the order logged and with its value's type kept as far as JSON allows.
 */
using Platform.Json;
using Vantro.Service;

namespace Vantro.Tests.Learning;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// service instances.
/// </summary>
[Collection("app")]
public class AnalyticsTests : AppTest
{
    [Fact]
    public void EventsAreKeptAndAppendedToTheDataFolder()
    {
        Analytic.Instance.LogFirebaseEvent("MenuNaviation", "UserChangedScreen", "home");
        Analytic.Instance.LogFirebaseEvent("Count", "n", 3);
        Analytic.Instance.LogFirebaseEvent("Share", "f", 0.5f);

        var events = Platform.Analytics.Analytics.Events;
        Assert.Equal([("MenuNaviation", "UserChangedScreen", (object)"home"), ("Count", "n", 3), ("Share", "f", 0.5f)],
            events.Select(e => (e.Name, e.Parameter, e.Value)));

        var lines = File.ReadAllLines(Path.Combine(DataDir, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        var first = Json.DeserializeObject(lines[0])!;
        Assert.Equal(("MenuNaviation", "UserChangedScreen", "home"), ((string)first["event"]!, (string)first["parameter"]!, (string)first["value"]!));
        // JSON has one kind of number, so the integer 3 is read back as the double 3.0.
        Assert.Equal(3.0, Json.DeserializeObject(lines[1])!["value"]);
        Assert.Equal(0.5, Json.DeserializeObject(lines[2])!["value"]);
    }
}
