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
        PrintPacing(output, settings, seeds);
        output.WriteLine();
        output.WriteLine("| seed | level | idle score | idle rank | idle struck | autoplay score | autoplay rank | autoplay struck | bombs struck (bot) |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        for (int seed = 1; seed <= seeds; seed++)
        {
            var idle = PlayThrough.Run(settings, seed, levels, null);
            var bot = PlayThrough.Run(settings, seed, levels, new AutoplayBot());
            for (int i = 0; i < levels; i++)
            {
                string idleCells = i < idle.Count ? $"{idle[i].Score} | {idle[i].Rank} | {idle[i].Struck}/{idle[i].Enemies}" : "- | - | -";
                string botCells = i < bot.Count ? $"{bot[i].Score} | {bot[i].Rank} | {bot[i].Struck}/{bot[i].Enemies} | {bot[i].BombsStruck}/{bot[i].Bombs}" : "- | - | - | -";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {seed} | {i + 1} | {idleCells} | {botCells} |"));
            }
        }
    }

    /// <summary>The first seconds as the game ships (the end card opens by itself), idle and under the bot.</summary>
    public static void PrintPacing(TextWriter output, GameSettings settings, int seeds)
    {
        output.WriteLine("| seed | first enemy in reach (s) | level 1 with nothing in reach (s): all, longest after the first | wave done (s) | idle: level 1 | idle: end card (s) | bot: level 1 | bot: end card (s), levels cleared, best combo |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
        for (int seed = 1; seed <= seeds; seed++)
        {
            var idle = PlayThrough.MeasurePacing(settings, seed, null);
            var bot = PlayThrough.MeasurePacing(settings, seed, new AutoplayBot());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {seed} | {bot.FirstInReach:0.00} | {bot.EmptySeconds:0.00}, {bot.LongestGap:0.00} | {bot.WaveDone:0.00} | {idle.LevelOneResult} at {idle.LevelOneEnd:0.0} s, {idle.LevelOneScore} points | {idle.EndCardAt:0.0} | {bot.LevelOneResult}, {bot.LevelOneScore} points | {bot.EndCardAt:0.0}, {bot.LevelsCleared}, {bot.MaxCombo} |"));
        }
    }
}
