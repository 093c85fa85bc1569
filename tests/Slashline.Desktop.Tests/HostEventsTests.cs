/*
 * Checks the file that --events writes by turning each JSON line back into the log line for the
 * same call and comparing the two sequences. Events parses the file and LogLine translates, so the
 * log serves as the independent record of which calls were made and in what order. Two tests run
 * the program from its command line; the reload test steps a GameSession itself, since it has to
 * act between two frames.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

/// <summary>--events: the host calls as JSON lines, held to the log lines the stand-ins write for the same calls.</summary>
public class HostEventsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own directory and the fixed file
    /// names inside cannot collide.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("slashline-events-").FullName;
    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The log line each call writes, from its event line: the contract's names against the log's words.
    private static string LogLine(JsonElement e)
    {
        var a = e.GetProperty("args");
        // A JSON null reads "(none)" and a number its digits, while an argument missing altogether
        // throws: the contract wants the name present even when there is no value.
        string S(string name) => a.GetProperty(name).ValueKind == JsonValueKind.Null ? "(none)" : a.GetProperty(name).ToString();
        // The install call has two log forms. With both links null it is the bare line; with just
        // one null the long form is used, with "(none)" in that place. A name not listed throws,
        // so a new host call has to be added here before these tests accept it.
        return e.GetProperty("name").GetString() switch
        {
            "analytics.initialize" => "analytics: initialise",
            "analytics.requestTrackingAuthorization" => "analytics: request tracking authorization",
            "analytics.trackingAuthorizationAnswer" => "analytics: tracking authorization " + S("answer"),
            "analytics.progressionEvent" => $"analytics: {S("status")} {S("progression")}",
            "adhost.logEvent" => $"adhost: log event {S("event")} {S("value")}",
            "adhost.gameEnded" => "adhost: game ended",
            "adhost.installFullGame" => a.GetProperty("iosLink").ValueKind == JsonValueKind.Null && a.GetProperty("androidLink").ValueKind == JsonValueKind.Null
                ? "adhost: install full game"
                : $"adhost: install full game ios={S("iosLink")} android={S("androidLink")}",
            var other => throw new Xunit.Sdk.XunitException("a call the contract does not list: " + other),
        };
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays usable on its own. A blank or
    /// half-written line fails in Parse.
    /// </summary>
    private static List<JsonElement> Events(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void A_seeded_run_writes_each_host_call_of_its_log_as_one_json_line_in_order_with_frame_and_time()
    {
        var path = Path.Combine(dir, "calls.jsonl");
        // Two levels, the end card, and the bot pressing its call to action.
        var r = Run.App("--headless", "--autoplay", "--seed", "3", "--levels", "3", "--events", path);

        Assert.Equal(0, r.ExitCode);
        var events = Events(path);
        var hostLines = r.StdoutLines.Where(l => l.StartsWith("adhost: ", StringComparison.Ordinal) || l.StartsWith("analytics: ", StringComparison.Ordinal)).ToList();
        // Equal sequences mean the same number of calls in the same order, so a call missing from
        // either side fails.
        Assert.Equal(hostLines, events.Select(LogLine));
        // Guards against a run that stops early, whose shorter log and file could still agree.
        Assert.Contains(events, e => e.GetProperty("name").GetString() == "adhost.installFullGame");
        Assert.Equal(["frame", "time", "name", "args"], events[0].EnumerateObject().Select(p => p.Name));
        // Equal neighbours are allowed, since several calls can fall in one frame.
        for (int i = 1; i < events.Count; i++)
        {
            Assert.True(events[i].GetProperty("frame").GetInt32() >= events[i - 1].GetProperty("frame").GetInt32());
            Assert.True(events[i].GetProperty("time").GetDouble() >= events[i - 1].GetProperty("time").GetDouble());
        }
        // Frames of 1/60 s: the time is the frame's end.
        var opened = events.Single(e => e.GetProperty("name").GetString() == "adhost.gameEnded");
        // Frames count from 0, so frame 0 ends at 1/60 s and frame n at (n + 1) / 60.
        Assert.Equal((opened.GetProperty("frame").GetInt32() + 1) / 60.0, opened.GetProperty("time").GetDouble(), 3);
    }

    [Fact]
    public void A_settings_reload_keeps_writing_the_new_scenes_calls_and_counting_frames_on()
    {
        // The session gets its own copy of the settings, a file the reload can read again.
        var settings = Path.Combine(dir, "settings.json");
        File.WriteAllText(settings, File.ReadAllText(GameSession.DefaultSettingsPath));
        var path = Path.Combine(dir, "calls.jsonl");
        var log = new StringWriter();
        // The block disposes the session before the events file is read. The frame limit lies far
        // beyond the 240 steps taken.
        using (var s = GameSession.Create(new RunOptions { Headless = true, Autoplay = true, Seed = 3, Frames = 100000, SettingsPath = settings, EventsPath = path }, log))
        {
            for (int i = 0; i < 120; i++) s.Step(RunOptions.HeadlessFrameTime);
            // Null is the result for a reload that went through. With 120 steps before it, frames
            // 0 to 119, the rebuilt scene's first frame is 120.
            Assert.Null(s.ReloadSettings());
            for (int i = 0; i < 120; i++) s.Step(RunOptions.HeadlessFrameTime);
        }

        var events = Events(path);
        var lines = log.ToString().Split('\n').Where(l => l.StartsWith("adhost: ", StringComparison.Ordinal) || l.StartsWith("analytics: ", StringComparison.Ordinal));
        Assert.Equal(lines, events.Select(LogLine));
        // The SDK stays initialised over the reload: initialise once, in the first frame. The abandoned
        // attempt gets no fail; the rebuilt scene starts its level again, frames counted over the whole run.
        Assert.Equal(
            [("analytics: initialise", 0), ("analytics: start Level_1", 0), ("analytics: start Level_1", 120)],
            events.Select(e => (LogLine(e), e.GetProperty("frame").GetInt32())));
        // Frame 120 ends at 121 / 60 = 2.0167 s: the time runs on over the reload as the frame
        // count does.
        Assert.Equal(2.0167, events[2].GetProperty("time").GetDouble(), 3);
    }

    [Fact]
    public void Store_links_from_the_settings_reach_the_host_with_every_call_to_action()
    {
        var settings = Path.Combine(dir, "links.json");
        var json = JsonNode.Parse(File.ReadAllText(GameSession.DefaultSettingsPath))!;
        json["EndCardController"]!["_iosStoreLink"] = "https://apps.example.com/app/id123";
        json["EndCardController"]!["_androidStoreLink"] = "market://details?id=com.example.full";
        File.WriteAllText(settings, json.ToJsonString());
        var path = Path.Combine(dir, "calls.jsonl");

        var r = Run.App("--headless", "--autoplay", "--seed", "3", "--levels", "3", "--settings", settings, "--events", path);

        Assert.Equal(0, r.ExitCode);
        Assert.Contains("adhost: install full game ios=https://apps.example.com/app/id123 android=market://details?id=com.example.full", r.StdoutLines);
        // The log line above shows both links in one text; here each must also arrive under its
        // own argument name, so swapped links would fail.
        var install = Events(path).Last(e => e.GetProperty("name").GetString() == "adhost.installFullGame").GetProperty("args");
        Assert.Equal("https://apps.example.com/app/id123", install.GetProperty("iosLink").GetString());
        Assert.Equal("market://details?id=com.example.full", install.GetProperty("androidLink").GetString());
    }
}
