using Slashline.Game.Host;

namespace Slashline.Desktop.Hosting;

/// <summary>One run of the executable, as the command line asked for it.</summary>
public sealed record RunOptions
{
    public string Scene { get; init; } = Game.Host.SceneCatalog.DefaultScene;
    public string? SettingsPath { get; init; }
    public int Seed { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Stop once this much game time has passed.</summary>
    public double? Seconds { get; init; }
    /// <summary>Stop after this many cleared levels.</summary>
    public int? Levels { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ExportPanelPath { get; init; }
    public string? ExportSchemaPath { get; init; }
    public string? LogPath { get; init; }
    /// <summary>Write the mixed sound to this WAV file as the run goes.</summary>
    public string? AudioOutPath { get; init; }
    /// <summary>Write every input event, with its frame, to this file.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Take the input (and the scene, seed and frame times) from this recording instead of the window or a bot.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Write every ad-host and analytics call to this file, one JSON line each.</summary>
    public string? EventsPath { get; init; }
    /// <summary>The level (from 1) the game starts at instead of the settings file's currentLevelIndex.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// The options with a default (--scene, --seed, --size) that the command line named: a --replay
    /// refuses one that contradicts its recording, and takes a default as the recording's.
    /// </summary>
    public GivenOptions Given { get; init; }

    /// <summary>The SLASHLINE_* switches, read from the environment with the command line.</summary>
    public DiagnosticsOptions Diagnostics { get; init; } = new();

    public bool HasStopCondition => Frames != null || Seconds != null || Levels != null || ReplayPath != null;

    /// <summary>The frame time of a headless run: fixed, so that runs repeat exactly.</summary>
    public const float HeadlessFrameTime = 1f / 60f;

    /// <summary>The longest step a window takes (a breakpoint, a dragged window: the game does not leap) and a recording may hold.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The widest and tallest screen, for --size and a recording's sizes.</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// The narrowest and shortest window --size opens: the smallest ad banner (250x250), the smallest
    /// screen the game has a layout for. A recording may hold smaller sizes, since a window can be
    /// dragged smaller while it runs.
    /// </summary>
    public const int MinSide = 250;
}
