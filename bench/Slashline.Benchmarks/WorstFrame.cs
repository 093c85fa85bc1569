using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Slashline.Game.Host;
using Slashline.Game.Settings;

namespace Slashline.Benchmarks;

/// <summary>
/// The longest headless frame of the game played by the autoplay bot with settings at the edges of
/// what the schema allows: every level row spawning its most of each of the six kinds, with no wait
/// between spawns and the slowest enemies (so the most are alive at once), against the shipped
/// settings in the same run. The promise: no frame over 100 ms, whatever a settings file holds.
///   dotnet run -c Release --project bench/Slashline.Benchmarks -- worst-frame [seconds]
/// Exit code 1 when a frame of the worst file takes more than 100 ms.
/// </summary>
internal static class WorstFrame
{
    public const double LimitMs = 100;

    public static int Run(TextWriter output, double seconds)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "content", "settings.json");
        var worst = Path.Combine(Path.GetTempPath(), $"slashline-worst-{Guid.NewGuid():N}.json");
        try
        {
            var json = JsonNode.Parse(File.ReadAllText(shipped))!.AsObject();
            json.Remove("$schema");
            foreach (var row in json["LevelManager"]!["levels"]!.AsArray())
            {
                foreach (var kind in new[] { "Cube", "Sphere", "Dice", "Drone", "Laser", "Bomb" })
                {
                    row![$"enemy{kind}SpawnNum"] = 200;
                    row[$"enemy{kind}SpawnInterval"] = 0;
                }
                row!["enemyMoveSpeedMultiplier"] = 0.25;
            }
            File.WriteAllText(worst, json.ToJsonString());
            output.WriteLine("| settings | frames | mean frame | 99th percentile | longest frame | most enemies alive |");
            output.WriteLine("| --- | --- | --- | --- | --- | --- |");
            var a = Play(shipped, seconds);
            var b = Play(worst, seconds);
            output.WriteLine(Row("shipped", a));
            output.WriteLine(Row("every kind 200, interval 0, speed x0.25", b));

            // A reload of the largest table the schema allows: read, checked and the scene built again.
            var rows = json["LevelManager"]!["levels"]!.AsArray();
            var first = rows[0]!.ToJsonString();
            rows.Clear();
            for (int i = 0; i < 200; i++) rows.Add(JsonNode.Parse(first));
            File.WriteAllText(worst, json.ToJsonString());
            double Best(string file, bool build)
            {
                double best = double.MaxValue;
                for (int i = 0; i < 5; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    var values = SettingsLoader.Load(file);
                    if (build) HeadlessGame.Build(values, seed: 3, "reload").Dispose();
                    best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                }
                return best;
            }
            double reload = Best(worst, build: true), read = Best(worst, build: false), shippedReload = Best(shipped, build: true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"a reload of a 200-level file, the most the schema allows ({new FileInfo(worst).Length / 1024} KiB): {reload:0.0} ms, of which reading and checking {read:0.0} ms; of the shipped file {shippedReload:0.0} ms (best of 5 each)"));
            return b.max <= LimitMs && reload <= LimitMs ? 0 : 1;
        }
        finally
        {
            File.Delete(worst);
        }
    }

    private static string Row(string name, (int frames, double mean, double p99, double max, int alive) r) =>
        string.Create(CultureInfo.InvariantCulture, $"| {name} | {r.frames} | {r.mean:0.00} ms | {r.p99:0.00} ms | {r.max:0.00} ms | {r.alive} |");

    private static (int frames, double mean, double p99, double max, int alive) Play(string settings, double seconds)
    {
        using var scene = HeadlessGame.Build(SettingsLoader.Load(settings), seed: 3, "worst-frame");
        var bot = HostHooks.CreateAutoplayBot();
        var times = new List<double>();
        int alive = 0;
        int frames = (int)(seconds * 60);
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bot.BeforeFrame(scene);
            scene.Frame(1f / 60f);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (Slashline.Game.Flow.LevelManager.instance is { } lm)
                alive = Math.Max(alive, lm.spawnedEnemies.Count(e => e.Exists));
        }
        // The first frames load the scene and compile what the JIT has not met yet: they are not the loop's.
        var steady = times.Skip(30).ToArray();
        Array.Sort(steady);
        return (steady.Length, steady.Average(), steady[(int)(steady.Length * 0.99)], steady[^1], alive);
    }
}
