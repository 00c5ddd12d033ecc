/*
 * Runs short step scripts through the level simulator and checks what its JSON report says about
 * ads, reminders and the clock. Simulate parses and runs a script, then hands back the report's
 * services section together with the run's error text, which is null for a script that ran
 * through. The tests read only those two results, so they depend on the report's property names
 * and on the wording of its lines.
 */
using System.Text.Json;

namespace Pebblegrove.Game.Tests.Services;

public class ServicesSimTests
{
    private static (LevelSimulator sim, JsonElement section, string? error) Simulate(string script)
    {
        var sim = new LevelSimulator(new SimOptions { Level = 1 });
        var error = SimScript.Run(sim, SimScript.Parse(script));
        using var doc = JsonDocument.Parse(SimReport.Json(sim, error));
        // Clone detaches the section from the document, which is disposed on return; reading an
        // uncloned element afterwards would throw.
        return (sim, doc.RootElement.GetProperty("services").Clone(), error);
    }

    [Fact]
    public void The_report_lists_requests_in_order_with_times_and_the_reminders_asked()
    {
        var (_, s, error) = Simulate("ads ok; wait 3; app pause; app quit");

        Assert.Null(error);
        var requests = s.GetProperty("adLog")
            .EnumerateArray()
            .Where(e => e.GetProperty("event").GetString() == "request")
            .ToList();
        Assert.Equal(
            new[] { "banner", "interstitial", "rewarded" },
            requests.Select(e => e.GetProperty("ad").GetString())
        );
        Assert.Equal(
            1.0,
            requests[1].GetProperty("time").GetDouble()
                - requests[0].GetProperty("time").GetDouble(),
            3
        );
        Assert.Contains("keyword game", requests[2].GetProperty("detail").GetString());
        var reminders = s.GetProperty("reminders")
            .EnumerateArray()
            .Select(r => r.GetString()!)
            .ToList();
        Assert.Equal(2, reminders.Count);
        Assert.All(reminders, r => Assert.Contains("at 2026-12-23 16:10", r));
    }

    /// <summary>
    /// Reminders fire two hours after the pause unless that falls in the night: 23:30 gives 01:30
    /// and 02:00 gives 04:00, both moved on to 08:00, while 07:30 gives 09:30 and stays.
    /// </summary>
    [Theory]
    [InlineData("14:10", "2026-12-23 16:10")]
    [InlineData("23:30", "2026-12-24 08:00")]
    [InlineData("02:00", "2026-12-23 08:00")]
    [InlineData("07:30", "2026-12-23 09:30")]
    public void A_clock_step_sets_the_time_the_reminders_count_from(string time, string fires)
    {
        var (_, s, error) = Simulate($"ads ok; wait 1; clock {time}; app pause");

        Assert.Null(error);
        var reminder = Assert.Single(s.GetProperty("reminders").EnumerateArray()).GetString();
        Assert.Contains($"at {fires}", reminder);
        Assert.Contains($"(asked 2026-12-23 {time})", reminder);
    }

    [Theory]
    [InlineData("wait 0.1; ads sometimes", "expected one of")]
    [InlineData("ads ok; ads ok", "already running")]
    [InlineData("ads ok; wait 2; ad close", "no interstitial")]
    [InlineData("wait 0.1; app sleep", "expected pause")]
    [InlineData("clock 25:00", "HH:MM")]
    public void Bad_steps_say_what_went_wrong(string script, string message)
    {
        // Simulate catches nothing, so the message has to come back from the run as its error; an
        // exception would fail the case.
        var (_, _, error) = Simulate(script);
        Assert.Contains(message, error);
    }

    [Fact]
    public void Without_the_ads_step_no_services_run()
    {
        var (_, s, _) = Simulate("wait 1");
        Assert.False(s.GetProperty("running").GetBoolean());
    }
}
