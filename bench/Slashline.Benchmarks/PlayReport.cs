using System.Globalization;
using Slashline.Game.Host;
using Slashline.Game.Services;
using Slashline.Game.Settings;

namespace Slashline.Benchmarks;

/// <summary>
/// The tuning report: first the pacing of the shipped game as it ships (see <see cref="PrintPacing"/>),
/// then each of the first five levels played headless from its start by nobody (idle) and by the
/// autoplay bot, per seed, with the score and rank of its clear screen ("lost" when the misses ran
/// out) and the enemies struck; the end card is kept shut here.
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
            for (int i = 0; i < levels; i++)
            {
                // Each level played from its own start, so that a lost level does not hide the next.
                var a = PlayThrough.Run(settings, seed, 1, null, firstLevel: i)[0];
                var b = PlayThrough.Run(settings, seed, 1, new AutoplayBot(), firstLevel: i)[0];
                string idleCells = $"{a.Score} | {a.Rank} | {a.Struck}/{a.Enemies}";
                string botCells = $"{b.Score} | {b.Rank} | {b.Struck}/{b.Enemies} | {b.BombsStruck}/{b.Bombs}";
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {seed} | {i + 1} | {idleCells} | {botCells} |"));
            }
        }
    }

    /// <summary>
    /// The bot through the first <paramref name="levels"/> levels of each seed at 15, 30 and 60 frames a
    /// second (a slow window runs several physics steps per frame): the enemies it struck and the levels lost.
    /// Run with: dotnet run -c Release --project bench/Slashline.Benchmarks -- frame-rates [levels] [seeds]
    /// </summary>
    public static void PrintFrameRates(TextWriter output, int levels = 3, int seeds = 6)
    {
        var settings = SettingsLoader.LoadDefault();
        output.WriteLine("| fps | struck / enemies | levels lost | ranks |");
        output.WriteLine("| --- | --- | --- | --- |");
        foreach (int fps in new[] { 15, 30, 60 })
        {
            int struck = 0, enemies = 0, lost = 0;
            var ranks = new List<string>();
            for (int seed = 1; seed <= seeds; seed++)
            {
                foreach (var r in PlayThrough.Run(settings, seed, levels, new AutoplayBot(), frameTime: 1f / fps))
                {
                    struck += r.Struck;
                    enemies += r.Enemies;
                    if (r.Lost) lost++;
                    ranks.Add(r.Rank);
                }
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {fps} | {struck}/{enemies} | {lost} | {string.Join(" ", ranks)} |"));
        }
    }

    /// <summary>When the hesitant player of the pacing table first touches the screen.</summary>
    public const float HesitantSeconds = 2f;

    /// <summary>A player who reads the prompt first: nobody at the pointer until the given second, then the driver.</summary>
    private sealed class LateStart(IFrameDriver driver, float seconds) : IFrameDriver
    {
        public void BeforeFrame(Scene scene)
        {
            if (scene.Clock.GameTime >= seconds) driver.BeforeFrame(scene);
        }
    }

    /// <summary>The first seconds as the game ships (the end card opens by itself), idle and under the bot.</summary>
    public static void PrintPacing(TextWriter output, GameSettings settings, int seeds)
    {
        output.WriteLine("| seed | first enemy in reach (s): bot, idle, bot from 2 s | level 1 with nothing in reach (s): all, longest after the first | wave done (s) | idle: level 1 | idle: end card (s) | bot: level 1 | bot: end card (s), levels cleared, best combo |");
        output.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
        for (int seed = 1; seed <= seeds; seed++)
        {
            var idle = PlayThrough.MeasurePacing(settings, seed, null);
            var bot = PlayThrough.MeasurePacing(settings, seed, new AutoplayBot());
            var late = PlayThrough.MeasurePacing(settings, seed, new LateStart(new AutoplayBot(), HesitantSeconds));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {seed} | {bot.FirstInReach:0.00}, {idle.FirstInReach:0.00}, {late.FirstInReach:0.00} | {bot.EmptySeconds:0.00}, {bot.LongestGap:0.00} | {bot.WaveDone:0.00} | {idle.LevelOneResult} at {idle.LevelOneEnd:0.0} s, {idle.LevelOneScore} points | {idle.EndCardAt:0.0} | {bot.LevelOneResult}, {bot.LevelOneScore} points | {bot.EndCardAt:0.0}, {bot.LevelsCleared}, {bot.MaxCombo} |"));
        }
    }
}
