namespace Slashline.Desktop.Hosting;

/// <summary>
/// The environment switches, each set to 1 to take effect: read once, when the command line is
/// parsed, into the run's options. They measure or compare; none changes what the game does.
/// </summary>
public sealed record DiagnosticsOptions
{
    /// <summary>SLASHLINE_REPORT: the window writes its figures to standard error.</summary>
    public bool Report { get; init; }

    /// <summary>SLASHLINE_UNCAPPED: no 60 fps cap, to measure how fast frames can go.</summary>
    public bool Uncapped { get; init; }

    /// <summary>SLASHLINE_PROFILE: the GPU time of each drawing phase, waited for, and the CPU time of every thread in it.</summary>
    public bool Profile { get; init; }

    /// <summary>SLASHLINE_NO_INSTANCING: one draw call per object, to compare with instanced drawing.</summary>
    public bool NoInstancing { get; init; }

    /// <summary>SLASHLINE_NO_SHADOWS: no blob shadows on the floors, to measure what they cost.</summary>
    public bool NoShadows { get; init; }

    /// <summary>Every switch with what it does, for --help.</summary>
    public static readonly (string Name, string Effect)[] Switches =
    [
        ("SLASHLINE_REPORT", "the window writes its figures to standard error: time to the first frame, bytes and CPU time per frame"),
        ("SLASHLINE_UNCAPPED", "lifts the window's 60 fps cap"),
        ("SLASHLINE_PROFILE", "adds the GPU and CPU time of each drawing phase to the figures (waits for the GPU: slower frames)"),
        ("SLASHLINE_NO_INSTANCING", "draws every mesh with its own call, to compare with instanced drawing"),
        ("SLASHLINE_NO_SHADOWS", "leaves out the bodies' shadows on the floor, to measure what they cost"),
        ("SLASHLINE_STARTUP", "writes when each step of the start-up ended, in ms after the process started, once the first frame is shown"),
    ];

    /// <summary>The switches as <paramref name="read"/> (the process environment by default) has them.</summary>
    public static DiagnosticsOptions FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        bool On(string name) => read(name) == "1";
        return new DiagnosticsOptions
        {
            Report = On("SLASHLINE_REPORT"),
            Uncapped = On("SLASHLINE_UNCAPPED"),
            Profile = On("SLASHLINE_PROFILE"),
            NoInstancing = On("SLASHLINE_NO_INSTANCING"),
            NoShadows = On("SLASHLINE_NO_SHADOWS"),
        };
    }
}
