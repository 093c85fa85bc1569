using System.Security.Cryptography;
using System.Text;
using Slashline.Desktop.Tests.Support;

namespace Slashline.Desktop.Tests;

// One seed, one log: across separate processes (where hash codes, addresses and the physics
// library's internal layout differ), and pinned, so that a change of behaviour is made on purpose.
public class DeterminismTests
{
    // With the end card held back until the sixth level, so that the run plays the whole table and wraps round to its first row.
    private static readonly string[] SeededRun = ["--headless", "--autoplay", "--levels", "6", "--seed", "-1"];

    // The SHA-256 of the log of SeededRun. A change that alters what a seeded game does (timings,
    // physics, spawning, the log's lines) changes it: check the new log is what you meant, then
    // paste the hash printed by the failing assertion here and say so in the commit message.
    private const string PinnedLogHash = "ccb59f25ce28c7f88bbca1bd3908df4d00ffff15e64794fea06f8a0b6383626d";

    [Fact]
    public void One_seed_gives_one_log_in_separate_processes_and_matches_the_pinned_hash()
    {
        var settings = ShippedSettings.EndCardAfter(6);
        Run[] runs;
        try
        {
            runs = Enumerable.Range(0, 6).AsParallel().Select(_ => Executable.RunProcess([.. SeededRun, "--settings", settings])).ToArray();
        }
        finally
        {
            File.Delete(settings);
        }

        foreach (var r in runs)
        {
            Assert.True(r.ExitCode == 0, r.Stderr);
            Assert.DoesNotContain("error: ", r.Stdout);
        }
        var first = runs[0].Stdout;
        Assert.Equal(6, runs[0].StdoutLines.Count(l => l == "HandleGameCompleted"));
        Assert.All(runs, r => Assert.Equal(first, r.Stdout));
        string hash = Hash(first);
        Assert.True(hash == PinnedLogHash, $"the seeded log's hash is {hash}, pinned {PinnedLogHash}");
    }

    // The physics example blows a stack of twenty bodies apart every nine seconds and logs when they
    // all rest: the solver's order of contacts decides that moment, and it used to vary between
    // processes (about one run in three over a minute differed).
    [Fact]
    public void The_physics_example_rests_at_the_same_moments_in_separate_processes()
    {
        var runs = Enumerable.Range(0, 8).AsParallel()
            .Select(_ => Executable.RunProcess(["--headless", "--scene", "physics", "--seed", "4", "--seconds", "60"])).ToArray();
        foreach (var r in runs) Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal(7, runs[0].StdoutLines.Count(l => l.Contains("at rest after")));
        Assert.All(runs, r => Assert.Equal(runs[0].Stdout, r.Stdout));
    }

    private static string Hash(string log) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(log.Replace("\r\n", "\n"))));
}
