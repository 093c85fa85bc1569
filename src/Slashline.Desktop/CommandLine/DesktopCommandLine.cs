using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using Slashline.Desktop.Hosting;
using Slashline.Game.Scenes;

namespace Slashline.Desktop.CommandLine;

/// <summary>The executable's command line: options, help, and their translation into <see cref="RunOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>"game" once it is registered, else the catalogue's own default.</summary>
    public static string DefaultScene => SceneCatalog.Exists("game") ? "game" : SceneCatalog.DefaultScene;

    private static readonly Option<string> SceneOption = new("--scene")
    {
        HelpName = "NAME",
        Description = "The scene to run: " + string.Join(", ", SceneCatalog.Names) + ".",
        DefaultValueFactory = _ => DefaultScene,
    };
    private static readonly Option<string?> SettingsOption = new("--settings") { HelpName = "FILE", Description = "The designer settings file (default: content/settings.json next to the executable)." };
    private static readonly Option<int> SeedOption = new("--seed") { HelpName = "N", Description = "Seed of the shared random generator; the same seed and input give the same run.", DefaultValueFactory = _ => 0 };
    private static readonly Option<string> SizeOption = new("--size") { HelpName = "WxH", Description = "Window and screen size in pixels.", DefaultValueFactory = _ => "540x960" };
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window: the same frame loop with frames of 1/60 s." };
    private static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "A bot plays, dragging the pointer." };
    private static readonly Option<int?> FramesOption = new("--frames") { HelpName = "N", Description = "Stop after N frames." };
    private static readonly Option<double?> SecondsOption = new("--seconds") { HelpName = "S", Description = "Stop after S seconds of game time." };
    private static readonly Option<int?> LevelsOption = new("--levels") { HelpName = "N", Description = "Stop after N cleared levels." };
    private static readonly Option<string?> ScreenshotOption = new("--screenshot") { HelpName = "FILE", Description = "Save the last frame as a PNG (needs the window)." };
    private static readonly Option<string?> ExportPanelOption = new("--export-panel") { HelpName = "FILE", Description = "Write the customisation panel's manifest as JSON and stop." };
    private static readonly Option<string?> ExportSchemaOption = new("--export-settings-schema") { HelpName = "FILE", Description = "Write the settings file's JSON schema and stop." };
    private static readonly Option<string?> LogOption = new("--log") { HelpName = "FILE", Description = "Also write the log to FILE." };
    private static readonly Option<string?> AudioOutOption = new("--audio-out") { HelpName = "FILE.wav", Description = "Write the mixed sound, as the speakers get it, to a WAV file (headless too)." };
    private static readonly Option<string?> RecordOption = new("--record") { HelpName = "FILE", Description = "Write every input event, with its frame, to FILE (a small text format; an autoplay run records the bot's pointer)." };
    private static readonly Option<string?> ReplayOption = new("--replay") { HelpName = "FILE", Description = "Play a --record file again: its scene, seed, frame times and input; stops at its end." };

    public static RootCommand Build() => new("Slashline: a short 3D sword-slashing game.")
    {
        SceneOption, SettingsOption, SeedOption, SizeOption, HeadlessOption, AutoplayOption, FramesOption,
        SecondsOption, LevelsOption, ScreenshotOption, ExportPanelOption, ExportSchemaOption, LogOption,
        AudioOutOption, RecordOption, ReplayOption,
    };

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the run's options, or null with <paramref name="exitCode"/>
    /// set when the command line was handled here: help or version shown (0), or a bad argument reported
    /// in one line on <paramref name="stderr"/> (1).
    /// </summary>
    public static RunOptions? Parse(string[] args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        var root = Build();
        var result = root.Parse(args);
        exitCode = 0;
        // The root command has no action of its own: an action here is --help or --version.
        if (result.Action is HelpAction || (result.Errors.Count == 0 && result.Action != null))
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return null;
        }
        if (result.Errors.Count > 0)
        {
            stderr.WriteLine($"error: {result.Errors[0].Message} (see --help)");
            exitCode = HostExit.BadArgument;
            return null;
        }
        try
        {
            return ToOptions(result);
        }
        catch (HostExit e)
        {
            stderr.WriteLine($"error: {e.Message}");
            exitCode = e.Code;
            return null;
        }
    }

    private static RunOptions ToOptions(ParseResult r)
    {
        var (w, h) = ParseSize(r.GetValue(SizeOption)!);
        var frames = r.GetValue(FramesOption);
        if (frames is < 1) throw new HostExit(HostExit.BadArgument, $"--frames: must be at least 1, got {frames}");
        var seconds = r.GetValue(SecondsOption);
        if (seconds is { } s && (!double.IsFinite(s) || s <= 0))
            throw new HostExit(HostExit.BadArgument, $"--seconds: must be a positive number, got {s.ToString(CultureInfo.InvariantCulture)}");
        var levels = r.GetValue(LevelsOption);
        if (levels is < 1) throw new HostExit(HostExit.BadArgument, $"--levels: must be at least 1, got {levels}");
        var o = new RunOptions
        {
            Scene = r.GetValue(SceneOption) ?? DefaultScene,
            SettingsPath = r.GetValue(SettingsOption),
            Seed = r.GetValue(SeedOption),
            Width = w,
            Height = h,
            Headless = r.GetValue(HeadlessOption),
            Autoplay = r.GetValue(AutoplayOption),
            Frames = frames,
            Seconds = seconds,
            Levels = levels,
            ScreenshotPath = r.GetValue(ScreenshotOption),
            ExportPanelPath = r.GetValue(ExportPanelOption),
            ExportSchemaPath = r.GetValue(ExportSchemaOption),
            LogPath = r.GetValue(LogOption),
            AudioOutPath = r.GetValue(AudioOutOption),
            RecordPath = r.GetValue(RecordOption),
            ReplayPath = r.GetValue(ReplayOption),
        };
        if (!SceneCatalog.Exists(o.Scene))
            throw new HostExit(HostExit.BadArgument, $"--scene: unknown scene '{o.Scene}' (known: {string.Join(", ", SceneCatalog.Names)})");
        if (o.Headless && !o.HasStopCondition && o.ExportPanelPath == null && o.ExportSchemaPath == null)
            throw new HostExit(HostExit.BadArgument, "--headless needs --frames, --seconds or --levels to know when to stop");
        if (o.Headless && o.ScreenshotPath != null)
            throw new HostExit(HostExit.BadArgument, "--screenshot needs the window: drop --headless (without a display, run under xvfb-run -a)");
        return o;
    }

    /// <summary>"540x960" → (540, 960); each side 1 to 16384 pixels.</summary>
    public static (int width, int height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 1 and <= 16384 && h is >= 1 and <= 16384)
            return (w, h);
        throw new HostExit(HostExit.BadArgument, $"--size: expected WIDTHxHEIGHT such as 540x960, got '{text}'");
    }
}
