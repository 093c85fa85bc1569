using System.Globalization;
using Slashline.Game.Services;
using Slashline.Game.Settings;
using Slashline.Game.Host;

namespace Slashline.Benchmarks;

/// <summary>
/// The tuning report: the shipped game played headless by nobody (idle) and by the autoplay bot,
/// five levels for each seed, with the score and rank of every clear screen and the enemies struck.
/// Run with: dotnet run -c Release --project bench/Slashline.Benchmarks -- play [levels] [seeds]
/// </summary>
public static class PlayReport
{
    public static void Print(TextWriter output, int levels = 5, int seeds = 5)
    {
        var settings = SettingsLoader.LoadDefault();
        output.WriteLine("| seed | level | idle score | idle rank | idle struck | autoplay score | autoplay rank | autoplay struck | bombs struck (bot) |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        for (int seed = 1; seed <= seeds; seed++)
        {
            var idle = PlayThrough.Run(settings, seed, levels, null);
            var bot = PlayThrough.Run(settings, seed, levels, new AutoplayBot());
            for (int i = 0; i < levels; i++)
            {
                var a = idle[i];
                var b = bot[i];
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {seed} | {a.Level} | {a.Score} | {a.Rank} | {a.Struck}/{a.Enemies} | {b.Score} | {b.Rank} | {b.Struck}/{b.Enemies} | {b.BombsStruck}/{b.Bombs} |"));
            }
        }
    }
}
