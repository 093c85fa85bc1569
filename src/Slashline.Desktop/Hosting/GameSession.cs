using System.Globalization;
using Slashline.Engine.Core;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Services;
using Slashline.Game.Settings;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// One run of a scene, shared by the window and the headless runner: the log and its sinks, the
/// settings, the scene built from the catalogue, the autoplay driver, and the frame step with its stop
/// conditions. Nothing here touches the window or the GPU.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LogFile? fileSink;
    private readonly LevelCounter levels;
    private IFrameDriver? driver;
    private GameSettings settings;
    private double earlierScenesTime;

    /// <summary>Seconds a --levels run goes on after the ad's end, time enough to press the end card's call to action.</summary>
    public const float AfterAdEnd = 3f;
    private float adEndedAt = -1f;

    private readonly InputRecording? replay;
    private readonly InputRecorder? recorder;
    private HostEventsFile? events;

    private GameSession(RunOptions options, OutputFailures outputs, EngineLog log, LogFile? fileSink, Scene scene, LevelCounter levels, IFrameDriver? driver,
        SessionAudio? audio, InputRecording? replay, InputRecorder? recorder, GameSettings settings)
    {
        this.settings = settings;
        Outputs = outputs;
        Audio = audio;
        Options = options;
        Log = log;
        this.fileSink = fileSink;
        Scene = scene;
        this.driver = driver;
        this.levels = levels;
        this.replay = replay;
        this.recorder = recorder;
    }

    public RunOptions Options { get; }

    /// <summary>The output files (--log, --events, --record, --audio-out, --screenshot) that failed: the run then exits with code 1.</summary>
    public OutputFailures Outputs { get; }
    public EngineLog Log { get; }
    /// <summary>The scene being run; a settings reload replaces it.</summary>
    public Scene Scene { get; private set; }

    /// <summary>The settings file in use, or null when the built-in values are.</summary>
    public string? SettingsFile => Options.SettingsPath ?? (File.Exists(DefaultSettingsPath) ? DefaultSettingsPath : null);

    /// <summary>The mixer and its outputs: in every windowed run, and headless with --audio-out.</summary>
    public SessionAudio? Audio { get; }

    /// <summary>Whether the input comes from a --replay file (the window's own input is then ignored).</summary>
    public bool Replaying => replay != null;

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// The settings file used when --settings is not given: the one shipped next to the executable, or,
    /// for a build run from its own output folder in a checkout, the source file (<see cref="SourceSettings"/>).
    /// </summary>
    public static string DefaultSettingsPath => SourceSettings.Source ?? SettingsLoader.DefaultPath;

    /// <summary>
    /// Builds the scene of <paramref name="options"/> (a --replay file sets the scene, seed and first screen
    /// size). Throws <see cref="HostExit"/> for a bad scene name, settings file, recording or option.
    /// Warnings about the options go to <paramref name="stderr"/>.
    /// </summary>
    public static GameSession Create(RunOptions options, TextWriter stdout, TextWriter? stderr = null)
    {
        InputRecording? replay = null;
        if (options.ReplayPath != null)
        {
            if (options.Autoplay)
                throw new HostExit(HostExit.BadArgument, "--replay: drop --autoplay; a recording of an autoplay run already holds the bot's pointer");
            replay = InputRecording.Load(options.ReplayPath);
            if (!SceneCatalog.Exists(replay.Scene))
                throw new HostExit(HostExit.BadArgument, $"--replay: '{options.ReplayPath}' names the scene '{replay.Scene}', which this build does not have (known: {string.Join(", ", SceneCatalog.Names)})");
            var size = replay.FirstSize;
            Agree(options, GivenOptions.Scene, "--scene", options.Scene, replay.Scene, $"the scene '{replay.Scene}'");
            Agree(options, GivenOptions.Seed, "--seed", options.Seed.ToString(CultureInfo.InvariantCulture), replay.Seed.ToString(CultureInfo.InvariantCulture), "seed " + replay.Seed.ToString(CultureInfo.InvariantCulture));
            if (size is { } first) Agree(options, GivenOptions.Size, "--size", $"{options.Width}x{options.Height}", $"{first.width}x{first.height}", $"a screen of {first.width}x{first.height}");
            if (options.Level is { } level && level != replay.Level)
                Refuse(options, "--level", level.ToString(CultureInfo.InvariantCulture), replay.Level is { } l ? $"at level {l}" : "at the settings file's level (no --level)");
            if (replay.Warning != null) stderr?.WriteLine(replay.Warning);
            options = options with { Scene = replay.Scene, Seed = replay.Seed, Level = replay.Level, Width = size?.width ?? options.Width, Height = size?.height ?? options.Height };
        }
        if (!SceneCatalog.Exists(options.Scene))
            throw new HostExit(HostExit.BadArgument, $"--scene: unknown scene '{options.Scene}' (known: {string.Join(", ", SceneCatalog.Names)})");

        var settings = LoadSettings(options);
        string settingsHash = InputRecording.HashSettings(options.SettingsPath ?? DefaultSettingsPath);
        if (replay != null && replay.SettingsHash != settingsHash)
            stderr?.WriteLine("warning: --replay: the settings file differs from the one the recording was made with; the run may differ");

        var outputs = new OutputFailures(stderr);
        var log = new EngineLog().AddSink(new StandardOutputLog(stdout, outputs));
        var owned = new List<IDisposable>();
        try
        {
            LogFile? file = null;
            if (options.LogPath != null)
            {
                file = new LogFile(options.LogPath, outputs);
                owned.Add(file);
                log.AddSink(file);
            }
            var audio = options.AudioOutPath != null || !options.Headless ? new SessionAudio(options.AudioOutPath, log: log, failures: outputs) : null;
            if (audio != null) owned.Add(audio);
            var recorder = options.RecordPath != null ? new InputRecorder(options.RecordPath, options.Scene, options.Seed, settingsHash, outputs, options.Level) : null;
            if (recorder != null) owned.Add(recorder);
            var events = options.EventsPath != null ? new HostEventsFile(options.EventsPath, outputs) : null;
            if (events != null) owned.Add(events);

            var scene = new Scene(options.Scene, options.Seed) { Log = log };
            owned.Add(scene);
            scene.Screen.Width = options.Width;
            scene.Screen.Height = options.Height;
            var levels = new LevelCounter(scene);
            CheckDefaultFont(log);
            SceneCatalog.Build(options.Scene, new SceneContext(scene, settings));
            if (options.Level is { } level) StartAtLevel(level);
            var driver = options.Autoplay ? HostHooks.CreateAutoplayBot() : null;
            events?.Follow(scene);
            var session = new GameSession(options, outputs, log, file, scene, levels, driver, audio, replay, recorder, settings) { events = events };
            if (events != null) events.Now = () => (session.Frames, session.earlierScenesTime + session.Scene.Clock.GameTime);
            return session;
        }
        catch
        {
            for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
            throw;
        }
    }

    // What a recording holds (its scene, seed, first screen size, starting level) comes from it: an
    // option that asks for something else would be overridden without a word, so it is refused.
    // One that agrees changes nothing. (The settings file is not in the recording, only its hash: a
    // different one warns, and the run takes the file given.)
    private static void Agree(RunOptions options, GivenOptions named, string option, string given, string recorded, string recordedAs)
    {
        if (options.Given.HasFlag(named) && given != recorded) Refuse(options, option, given, "with " + recordedAs);
    }

    private static void Refuse(RunOptions options, string option, string given, string recordedAs) =>
        throw new HostExit(HostExit.BadArgument,
            $"{option} {given}: the recording '{options.ReplayPath}' was made {recordedAs}; drop {option} with --replay (the recording sets it)");

    // Read before the scene is built, so a damaged font stops the program with one line instead of
    // failing inside whichever text first asks for it.
    private static void CheckDefaultFont(EngineLog log)
    {
        try
        {
            if (Engine.UI.Font.Default is not { } font)
                log.Warning("no font in content/fonts beside the program: texts are not drawn");
            else if (font.Bold == null)
                log.Warning($"no bold face ({System.IO.Path.GetFileNameWithoutExtension(font.Path ?? font.Name)}-Bold.ttf) in content/fonts beside the program: bold text is drawn with thickened strokes");
        }
        catch (InvalidDataException e)
        {
            throw new HostExit(HostExit.BadArgument, e.Message);
        }
    }

    // --level N: the scene just built starts at its level N (from 1), the settings file untouched.
    private static void StartAtLevel(int level)
    {
        if (HostHooks.LevelCount() is not { } count)
            throw new HostExit(HostExit.BadArgument, "--level: this scene has no levels (the game scene has)");
        if (level > count)
            throw new HostExit(HostExit.BadArgument, $"--level: the level table has {count} level{(count == 1 ? "" : "s")}, got {level}");
        HostHooks.StartAtLevel(level - 1);
    }

    /// <summary>The settings of <paramref name="options"/> (--settings, else the default file); a bad file throws a <see cref="HostExit"/>.</summary>
    internal static GameSettings LoadSettings(RunOptions options)
    {
        var path = options.SettingsPath ?? DefaultSettingsPath;
        // Running on built-in values without the shipped file would hide a broken install.
        if (options.SettingsPath == null && !File.Exists(path) && !Directory.Exists(path))
            throw new HostExit(HostExit.BadArgument, $"{path}: the shipped settings file is missing (pass --settings FILE, or reinstall)");
        if (NotAFile(path) is { } fault) throw new HostExit(HostExit.BadArgument, (options.SettingsPath != null ? "--settings: " : "") + fault);
        try
        {
            return HostHooks.LoadSettings(path);
        }
        catch (SettingsException e)
        {
            throw new HostExit(HostExit.BadArgument, (options.SettingsPath != null ? "--settings: " : "") + e.Message);
        }
    }

    // Opening a FIFO would wait for a writer for ever, and a device never ends: only regular files are read.
    private static string? NotAFile(string path) =>
        UnixFile.Stat(path) is { Kind: UnixFile.Kind.CharDevice or UnixFile.Kind.Other } ? $"{path}: not a regular file (a device or a pipe cannot be a settings file)" : null;

    /// <summary>
    /// Loads the settings file again and, when it is good, rebuilds the scene with its values, at the
    /// level that was being played (a level table without it starts at its first), keeping the host's
    /// analytics and ad-host sessions (no second initialise; the dropped level gets no fail); once the end card
    /// is open, only the card takes the new values. A bad file changes
    /// nothing: the run goes on with the last good values. Returns null, or the one line saying what
    /// was wrong; either way the outcome is logged.
    /// </summary>
    public string? ReloadSettings()
    {
        if (replay != null || recorder != null)
            return Refused("settings not reloaded: live reload is off while input is recorded or replayed");
        var fresh = new GameSettings();
        if (SettingsFile is { } file)
        {
            if (!File.Exists(file)) return Refused($"settings not reloaded: no such file '{file}'");
            if (NotAFile(file) is { } fault) return Refused("settings not reloaded: " + fault);
            if (!HostHooks.TryLoadSettings(file, out var loaded, out var error)) return Refused("settings not reloaded: " + error);
            fresh = loaded;
        }
        // The end card is open: the host has heard that the game ended, so the scene is not built
        // again (that would restart level 1 and start the analytics anew). The card takes the
        // file's end-card values at once; the rest waits for the next run.
        if (HostHooks.EndCardOpened())
        {
            HostHooks.ApplyToOpenEndCard(fresh);
            settings = fresh;
            Log.Info($"settings reloaded: {SettingsFile ?? "(built-in values)"} (the end card is open: only its values applied)");
            return null;
        }
        int? level = HostHooks.CurrentLevel();
        try
        {
            Rebuild(fresh, level);
        }
        catch (Exception e)
        {
            // The values passed their checks but the scene could not be built with them: back to the last good ones.
            Rebuild(settings, level);
            return Refused($"settings not reloaded: the scene cannot be built with them: {e.Message}");
        }
        settings = fresh;
        Log.Info($"settings reloaded: {SettingsFile ?? "(built-in values)"}");
        return null;
    }

    private string Refused(string line)
    {
        Log.Warning(line);
        return line;
    }

    private void Rebuild(GameSettings values, int? level)
    {
        var old = Scene;
        int w = old.Screen.Width, h = old.Screen.Height;
        earlierScenesTime += old.Clock.GameTime;
        old.Dispose();
        var scene = new Scene(Options.Scene, Options.Seed) { Log = Log };
        scene.Screen.Width = w;
        scene.Screen.Height = h;
        Scene = scene;
        // Same run, same ad: the host keeps its sessions. The level under way is dropped without a
        // fail (a designer's edit is not a lost level); the rebuilt one sends its own start.
        HostHooks.ContinueHostSessions(old, scene);
        adEndedAt = -1f;
        levels.Follow(scene);
        events?.Follow(scene);
        SceneCatalog.Build(Options.Scene, new SceneContext(scene, values));
        if (level is { } l) HostHooks.StartAtLevel(l);
        if (Options.Autoplay) driver = HostHooks.CreateAutoplayBot();
        Audio?.SceneChanged();
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds. Returns false once a stop condition is met.</summary>
    public bool Step(float frameTime)
    {
        if (replay != null)
        {
            frameTime = replay.FrameTime(Frames, frameTime);
            if (replay.Size(Frames) is { } size) (Scene.Screen.Width, Scene.Screen.Height) = size;
            replay.Feed(Frames, Scene.Input);
        }
        driver?.BeforeFrame(Scene);
        Scene.Frame(frameTime);
        recorder?.Record(Frames, frameTime, Scene.Screen.Width, Scene.Screen.Height, Scene.Input.Events);
        Audio?.AfterFrame(Scene, frameTime);
        Frames++;
        if (adEndedAt < 0f && AdEnded()) adEndedAt = Scene.Clock.GameTime;
        return !StopReached();
    }

    private volatile string? stopRequested;

    /// <summary>The signal that asked the run to stop, or null.</summary>
    public string? StopRequested => stopRequested;

    /// <summary>
    /// Ends the run after the frame in progress, as a stop condition would (safe from another thread:
    /// a signal handler). The recording then gets its end line and every file is closed whole.
    /// </summary>
    public void RequestStop(string why) => stopRequested = why;

    /// <summary>Levels completed so far in this session.</summary>
    public int LevelsCompleted => levels.Completed;

    /// <summary>
    /// Whether --frames, --seconds, --levels or the end of the --replay file says the run is over. The
    /// end card ends the ad, and no level follows it: a --levels run also stops a moment after that.
    /// </summary>
    public bool StopReached()
    {
        var o = Options;
        if (stopRequested != null) return true;
        if (replay != null && Frames >= replay.Steps) return true;
        if (o.Frames is { } f && Frames >= f) return true;
        if (o.Seconds is { } s && earlierScenesTime + Scene.Clock.GameTime + 1e-5 >= s) return true;
        if (o.Levels is { } l && (levels.Completed >= l || (adEndedAt >= 0f && Scene.Clock.GameTime - adEndedAt >= AfterAdEnd))) return true;
        return false;
    }

    // The end card told the ad host that the game ended.
    private bool AdEnded()
    {
        var calls = Scene.FindSystem<AdHost>()?.Calls;
        if (calls == null) return false;
        for (int i = calls.Count - 1; i >= 0; i--)
            if (calls[i].Kind == AdHostCallKind.GameEnded) return true;
        return false;
    }

    public void Dispose()
    {
        Scene.Dispose();
        replay?.Dispose();
        recorder?.Dispose();
        events?.Dispose();
        Audio?.Dispose();
        fileSink?.Dispose();
    }
}
