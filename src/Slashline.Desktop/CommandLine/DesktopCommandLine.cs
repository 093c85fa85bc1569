/*
 * Turns the process arguments into a RunOptions, or into printed text and an exit code when there
 * is nothing to run. Parse builds a root command, whose options check their own values, then
 * handles parse errors, then help or version, and only after those calls ToOptions for the size,
 * the scene and the rules that span several options. Mistakes in single values are collected as
 * parser errors, while ToOptions and ParseSize throw HostExit, which Parse turns into one line on
 * stderr and the exception's code. The option objects are static, and the instances listed in
 * Build are the keys ToOptions uses to read values back.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Globalization;
using Slashline.Desktop.Hosting;
using Slashline.Game.Host;
using Slashline.Game.Scenes;

namespace Slashline.Desktop.CommandLine;

/// <summary>The executable's command line: options, help, and their translation into <see cref="RunOptions"/>.</summary>
public static class DesktopCommandLine
{
    /// <summary>"game" once it is registered, else the catalogue's own default.</summary>
    public static string DefaultScene => SceneCatalog.Exists("game") ? "game" : SceneCatalog.DefaultScene;

    // Each option parses its own value in words (no runtime type names), in the invariant culture,
    // and a file option never takes the next option as its file. To add an option: declare it here
    // with one of the helpers, list it in Build, and read it in ToOptions.
    private static readonly Option<string> SceneOption = new("--scene")
    {
        HelpName = "NAME",
        Description = "The scene to run (the scenes are listed above).",
        DefaultValueFactory = _ => DefaultScene,
    };
    private static readonly Option<string?> SettingsOption = FileOption("--settings", "The designer settings file (default: content/settings.json next to the executable; a build run from a checkout takes src/Slashline.Game/content/settings.json, the file designers edit).");
    /// <summary>
    /// Passing int.MinValue as the minimum lets negative seeds through. The "?? 0" only satisfies
    /// the non-nullable type: a null from ParseWhole comes with a parser error, so Parse stops
    /// before that 0 is read.
    /// </summary>
    private static readonly Option<int> SeedOption = new("--seed")
    {
        HelpName = "N",
        Description = "Seed of the shared random generator; the same seed and input give the same run.",
        DefaultValueFactory = _ => 0,
        CustomParser = r => ParseWhole(r, "--seed", int.MinValue) ?? 0,
    };
    /// <summary>
    /// Kept as text and split by ParseSize in ToOptions, so a bad size is reported only once the
    /// parser itself has found no errors. The limits in the description are typed out, while
    /// ParseSize tests RunOptions.MinSide and MaxSide: change them together.
    /// </summary>
    private static readonly Option<string> SizeOption = new("--size") { HelpName = "WxH", Description = "Window and screen size in pixels, each side 250 to 16384.", DefaultValueFactory = _ => "540x960" };
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window: the same frame loop with frames of 1/60 s." };
    private static readonly Option<bool> AutoplayOption = new("--autoplay") { Description = "A bot plays, dragging the pointer." };
    private static readonly Option<int?> FramesOption = WholeOption("--frames", "Stop after N frames.");
    private static readonly Option<double?> SecondsOption = new("--seconds")
    {
        HelpName = "S",
        Description = "Stop after S seconds of game time (a decimal point, not a comma).",
        CustomParser = ParseSeconds,
    };
    private static readonly Option<int?> LevelsOption = WholeOption("--levels", "Stop after N cleared levels (headless, it needs --autoplay or --replay to go past a level's end).");
    /// <summary>
    /// Stays null when absent, so a level given here can be told from no level at all without an
    /// entry in GivenOptions.
    /// </summary>
    private static readonly Option<int?> LevelOption = WholeOption("--level", "Start the game at level N (1 is the first), whatever the settings file's currentLevelIndex says.");
    private static readonly Option<string?> ScreenshotOption = FileOption("--screenshot", "Save the last frame as a PNG (needs the window).");
    private static readonly Option<string?> ExportPanelOption = FileOption("--export-panel", "Write the customisation panel's manifest as JSON and stop.");
    private static readonly Option<string?> ExportSchemaOption = FileOption("--export-settings-schema", "Write the settings file's JSON schema and stop.");
    private static readonly Option<string?> LogOption = FileOption("--log", "Also write the log to FILE.");
    private static readonly Option<string?> AudioOutOption = FileOption("--audio-out", "Write the mixed sound, as the speakers get it, to a WAV file (headless too).", "FILE.wav");
    private static readonly Option<string?> EventsOption = FileOption("--events", "Write every ad-host and analytics call, as it is made, to FILE: one JSON object a line with its frame, game time, name and arguments (docs/host-contract.md).", "FILE.jsonl");
    private static readonly Option<string?> RecordOption = FileOption("--record", "Write every input event, with its frame, to FILE (a small text format; an autoplay run records the bot's pointer).");
    private static readonly Option<string?> ReplayOption = FileOption("--replay", "Play a --record file again: its scene, seed, size, level, frame times and input (a --scene, --seed, --size or --level that differs is refused); stops at its end.");

    /// <summary>Keys of the window, for --help.</summary>
    public const string WindowKeys =
        "Escape pause (twice: quit), P pause, M mute, F11 or Alt+Enter fullscreen, F3 frame-time overlay, F5 reload the settings file.";

    /// <summary>The environment switches the executable reads (all in <see cref="DiagnosticsOptions"/>), for --help.</summary>
    public static (string Name, string Effect)[] EnvironmentSwitches => DiagnosticsOptions.Switches;

    /// <summary>
    /// Makes a new root command on each call around the shared option objects. An option declared
    /// above but not listed here is unknown to the parser, which then reports it as unmatched.
    /// </summary>
    public static RootCommand Build()
    {
        var root = new RootCommand(HelpText())
        {
            SceneOption, SettingsOption, SeedOption, SizeOption, HeadlessOption, AutoplayOption, FramesOption,
            SecondsOption, LevelsOption, LevelOption, ScreenshotOption, ExportPanelOption, ExportSchemaOption, LogOption,
            AudioOutOption, EventsOption, RecordOption, ReplayOption,
        };
        // The program's own version (the VERSION file), not the entry assembly's: in a test host they differ.
        foreach (var o in root.Options)
            if (o is VersionOption version) version.Action = new PrintVersion();
        return root;
    }

    /// <summary>
    /// Replaces only the action of the library's built-in version option. The option itself stays
    /// registered, so --version is still parsed and reaches Parse as a non-null action.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the invocation's output, which Parse sets to its own stdout argument, so a
            // caller that passes a StringWriter gets the version there and not on the console.
            parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.Full);
            return 0;
        }
    }

    private static string HelpText()
    {
        var sb = new System.Text.StringBuilder("Slashline: a short 3D sword-slashing game.\n\nScenes (--scene NAME):\n");
        // Pads names to the longest one so the descriptions line up: if that has 8 letters, "game"
        // gets 4 spaces and then the 2 of the gutter. Max throws on an empty sequence, so the
        // catalogue must hold at least one scene.
        int width = SceneCatalog.Names.Max(n => n.Length);
        foreach (var name in SceneCatalog.Names)
            sb.Append("  ").Append(name.PadRight(width)).Append("  ").Append(SceneCatalog.Describe(name))
              .Append(name == DefaultScene ? " (default)" : "").Append('\n');
        sb.Append("\nWindow keys: ").Append(WindowKeys);
        sb.Append("\n\nEnvironment switches (set to 1):\n");
        // Measured again for the second table, whose names have their own longest length; the
        // switch list must not be empty either.
        width = EnvironmentSwitches.Max(s => s.Name.Length);
        foreach (var (name, effect) in EnvironmentSwitches)
            sb.Append("  ").Append(name.PadRight(width)).Append("  ").Append(effect).Append('\n');
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// Parses <paramref name="args"/>. Returns the run's options, or null with <paramref name="exitCode"/>
    /// set when the command line was handled here: help or version shown (0), or bad arguments reported
    /// on <paramref name="stderr"/>, one line each with the parser's own typo suggestions (1).
    /// </summary>
    public static RunOptions? Parse(string[] args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        var root = Build();
        var result = root.Parse(args);
        exitCode = 0;
        // Errors must be handled before the action test below: with errors present the result's
        // action can be the parser's own error action, which would be taken for help or version.
        if (result.Errors.Count > 0)
        {
            ReportErrors(result, stderr);
            exitCode = HostExit.BadArgument;
            return null;
        }
        // The root command has no action of its own: an action here is --help or --version.
        if (result.Action != null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return null;
        }
        // Unlike parser errors, which are all listed, these checks stop at the first HostExit, so
        // one line is printed even when several rules are broken.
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

    private static void ReportErrors(ParseResult result, TextWriter stderr)
    {
        // Kept as a list for two uses: its count puts "(see --help)" on the last error only, and
        // its texts filter the repeated errors out of the hints below.
        var errors = result.Errors.Select(e => e.Message).ToList();
        for (int i = 0; i < errors.Count; i++) stderr.WriteLine("error: " + errors[i] + (i == errors.Count - 1 ? " (see --help)" : ""));
        // The parser's own typo suggestions, without its help text and without repeating the errors.
        var hints = new StringWriter();
        if (result.Action is ParseErrorAction action)
        {
            action.ShowHelp = false;
            action.ShowTypoCorrections = true;
            // Runs the error action into a buffer so that its output can be reworded. Its return
            // value is dropped because Parse sets the exit code itself.
            result.Invoke(new InvocationConfiguration { Output = hints, Error = hints });
        }
        // Holds the quoted word of the latest suggestion heading; the lines after it are
        // candidates for that word until another heading replaces it. For '--framse' followed by
        // --frames, the output is "hint: '--framse': did you mean --frames?".
        string? pending = null;
        foreach (var raw in hints.ToString().Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || errors.Contains(line)) continue;
            // Both phrases matched here are the parser library's wording, so check them when that
            // package is upgraded.
            if (line.EndsWith("Did you mean one of the following?", StringComparison.Ordinal))
            {
                // "'--framse' was not matched. Did you mean one of the following?" then one option per line.
                pending = line[..line.IndexOf(" was not matched", StringComparison.Ordinal)];
                continue;
            }
            // The opening quote is still part of the text, hence "'-". Suggestions for a stray
            // word that does not look like an option are dropped.
            if (pending != null && pending.StartsWith("'-", StringComparison.Ordinal))
                stderr.WriteLine($"hint: {pending}: did you mean {line}?");
        }
    }

    private static Option<string?> FileOption(string name, string description, string helpName = "FILE") => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // "-x" is refused, while "./-x" and a lone "-" are accepted as names. The value is
            // returned even after an error, but Parse then ends without reading it.
            if (value.Length == 0) r.AddError($"{name}: the file name is empty");
            else if (value.Length > 1 && value[0] == '-')
                r.AddError($"{name}: expected a file name, found the option '{Clip(value)}' (a file of that name: ./{Clip(value)})");
            return value;
        },
    };

    /// <summary>
    /// The minimum is 1, so zero and negative counts are errors and, once parsing succeeds, null
    /// means only that the option was not given.
    /// </summary>
    private static Option<int?> WholeOption(string name, string description) => new(name)
    {
        HelpName = "N",
        Description = description,
        CustomParser = r => ParseWhole(r, name, 1),
    };

    /// <summary>
    /// Returns null only after adding an error to the result, so callers need not report anything
    /// themselves. The number style takes a leading sign but no spaces, separators or decimals.
    /// </summary>
    private static int? ParseWhole(System.CommandLine.Parsing.ArgumentResult r, string name, int min)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            // A whole number past the 32-bit range is not a typo: say what range is taken.
            var digits = value.StartsWith('-') || value.StartsWith('+') ? value[1..] : value;
            // Digits alone after the sign mean that the parse failed on size: "3000000000" gets
            // the message with the range, "3x" the plain one. The length test is needed because
            // All is true for an empty string, as left by a lone "-".
            bool tooBig = digits.Length > 0 && digits.All(char.IsAsciiDigit);
            r.AddError(tooBig
                ? $"{name}: expected a whole number from {min} to {int.MaxValue}, got '{Clip(value)}'"
                : $"{name}: expected a whole number, got '{Clip(value)}'");
            return null;
        }
        if (n < min)
        {
            r.AddError($"{name}: must be at least {min}, got {n}");
            return null;
        }
        return n;
    }

    private static double? ParseSeconds(System.CommandLine.Parsing.ArgumentResult r)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Invariant culture and no thousands separators: "1,5" is a mistake, not fifteen.
        if (!double.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double s))
        {
            r.AddError($"--seconds: expected a number of seconds such as 1.5, got '{Clip(value)}'");
            return null;
        }
        // TryParse accepts "NaN" and turns "1e999" into infinity. NaN would pass the "s <= 0"
        // test, since its comparisons are false, so the finite test has to catch it.
        if (!double.IsFinite(s) || s <= 0)
        {
            r.AddError($"--seconds: must be a positive number, got '{Clip(value)}'");
            return null;
        }
        return s;
    }

    /// <summary>
    /// Keeps error messages to a readable length: a value of 61 characters or more is cut to its
    /// first 60 plus the ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length <= 60 ? s : s[..60] + "…";

    private static RunOptions ToOptions(ParseResult r)
    {
        var (w, h) = ParseSize(r.GetValue(SizeOption)!);
        // Given records which of scene, seed and size were typed, because their defaults hide it:
        // "--seed 0" and no --seed both yield 0. Options without a default show the same thing by
        // being null.
        var o = new RunOptions
        {
            Scene = r.GetValue(SceneOption) ?? DefaultScene,
            SettingsPath = r.GetValue(SettingsOption),
            Seed = r.GetValue(SeedOption),
            Width = w,
            Height = h,
            Headless = r.GetValue(HeadlessOption),
            Autoplay = r.GetValue(AutoplayOption),
            Frames = r.GetValue(FramesOption),
            Seconds = r.GetValue(SecondsOption),
            Levels = r.GetValue(LevelsOption),
            ScreenshotPath = r.GetValue(ScreenshotOption),
            ExportPanelPath = r.GetValue(ExportPanelOption),
            ExportSchemaPath = r.GetValue(ExportSchemaOption),
            LogPath = r.GetValue(LogOption),
            AudioOutPath = r.GetValue(AudioOutOption),
            RecordPath = r.GetValue(RecordOption),
            ReplayPath = r.GetValue(ReplayOption),
            Level = r.GetValue(LevelOption),
            EventsPath = r.GetValue(EventsOption),
            Diagnostics = DiagnosticsOptions.FromEnvironment(),
            Given = (Named(r, SceneOption) ? GivenOptions.Scene : 0) | (Named(r, SeedOption) ? GivenOptions.Seed : 0) | (Named(r, SizeOption) ? GivenOptions.Size : 0),
        };
        if (!SceneCatalog.Exists(o.Scene))
            throw new HostExit(HostExit.BadArgument, $"--scene: unknown scene '{o.Scene}' (known: {string.Join(", ", SceneCatalog.Names)})");
        // With no window to close, a headless run must bring its own end. The two export options
        // are let through because they write their file and stop.
        if (o.Headless && !o.HasStopCondition && o.ExportPanelPath == null && o.ExportSchemaPath == null)
            throw new HostExit(HostExit.BadArgument, "--headless needs --frames, --seconds or --levels to know when to stop");
        if (o.Headless && o.ScreenshotPath != null)
            throw new HostExit(HostExit.BadArgument, "--screenshot needs the window: drop --headless (without a display, run under xvfb-run -a)");
        return o;
    }

    /// <summary>
    /// An option filled from its default has a result marked implicit, and an absent one without a
    /// default has no result; the pattern is false for both.
    /// </summary>
    private static bool Named(ParseResult r, Option option) => r.GetResult(option) is { Implicit: false };

    /// <summary>"540x960" → (540, 960); each side 250 to 16384 pixels.</summary>
    public static (int width, int height) ParseSize(string text)
    {
        // Exactly two parts are required, so "540x960x2" fails. NumberStyles.None then refuses
        // signs and spaces, as in "540 x 960", and the range test covers both sides.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= RunOptions.MinSide and <= RunOptions.MaxSide && h is >= RunOptions.MinSide and <= RunOptions.MaxSide)
            return (w, h);
        throw new HostExit(HostExit.BadArgument,
            $"--size: expected WIDTHxHEIGHT such as 540x960, each side {RunOptions.MinSide} to {RunOptions.MaxSide} pixels, got '{text}'");
    }
}
