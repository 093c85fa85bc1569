using Slashline.Game.Scenes;
using Slashline.Game.Services;
using Slashline.Game.Settings;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// One run of a scene, shared by the window and the headless runner: the log and its sinks, the
/// settings, the scene built from the catalogue, the autoplay driver, and the frame step with its stop
/// conditions. Nothing here touches the window or the GPU.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink? fileSink;
    private readonly LevelCounter levels = new();
    private readonly IFrameDriver? driver;

    private GameSession(RunOptions options, EngineLog log, FileLogSink? fileSink, Scene scene, IFrameDriver? driver, SessionAudio? audio)
    {
        Audio = audio;
        Options = options;
        Log = log;
        this.fileSink = fileSink;
        Scene = scene;
        this.driver = driver;
        log.AddSink(levels);
    }

    public RunOptions Options { get; }
    public EngineLog Log { get; }
    public Scene Scene { get; }

    /// <summary>The mixer and its outputs: in every windowed run, and headless with --audio-out.</summary>
    public SessionAudio? Audio { get; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Levels cleared so far (by the "HandleGameCompleted" log line).</summary>
    public int LevelsCompleted => levels.Completed;

    /// <summary>The settings file used when --settings is not given: the one shipped next to the executable.</summary>
    public static string DefaultSettingsPath => Path.Combine(AppContext.BaseDirectory, "content", "settings.json");

    /// <summary>Builds the scene of <paramref name="options"/>. Throws <see cref="HostExit"/> for a bad scene name, settings file or option.</summary>
    public static GameSession Create(RunOptions options, TextWriter stdout)
    {
        if (!SceneCatalog.Exists(options.Scene))
            throw new HostExit(HostExit.BadArgument, $"--scene: unknown scene '{options.Scene}' (known: {string.Join(", ", SceneCatalog.Names)})");

        var settings = LoadSettings(options);
        var log = new EngineLog().AddSink(new ConsoleLogSink(stdout));
        FileLogSink? file = null;
        if (options.LogPath != null)
        {
            try
            {
                file = new FileLogSink(options.LogPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HostExit(HostExit.BadArgument, $"--log: cannot write '{options.LogPath}': {e.Message}");
            }
            log.AddSink(file);
        }

        var scene = new Scene(options.Scene, options.Seed) { Log = log };
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        SceneCatalog.Build(options.Scene, new SceneContext(scene, settings));
        var driver = options.Autoplay ? HostHooks.CreateAutoplayBot() : null;
        SessionAudio? audio;
        try
        {
            audio = options.AudioOutPath != null || !options.Headless ? new SessionAudio(options.AudioOutPath) : null;
        }
        catch
        {
            scene.Dispose();
            file?.Dispose();
            throw;
        }
        return new GameSession(options, log, file, scene, driver, audio);
    }

    private static GameSettings LoadSettings(RunOptions options)
    {
        var path = options.SettingsPath;
        if (path != null && !File.Exists(path))
            throw new HostExit(HostExit.BadArgument, $"--settings: no such file '{path}'");
        path ??= DefaultSettingsPath;
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            return HostHooks.LoadSettings(path);
        }
        catch (Exception e)
        {
            throw new HostExit(HostExit.BadArgument, e.Message);
        }
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds. Returns false once a stop condition is met.</summary>
    public bool Step(float frameTime)
    {
        driver?.BeforeFrame(Scene);
        Scene.Frame(frameTime);
        Audio?.AfterFrame(Scene, frameTime);
        Frames++;
        return !StopReached();
    }

    /// <summary>Whether --frames, --seconds or --levels says the run is over.</summary>
    public bool StopReached()
    {
        var o = Options;
        if (o.Frames is { } f && Frames >= f) return true;
        if (o.Seconds is { } s && Scene.Clock.GameTime + 1e-5 >= s) return true;
        if (o.Levels is { } l && levels.Completed >= l) return true;
        return false;
    }

    public void Dispose()
    {
        Scene.Dispose();
        Audio?.Dispose();
        fileSink?.Dispose();
    }
}
