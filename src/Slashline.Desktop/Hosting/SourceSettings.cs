using System.Reflection;

namespace Slashline.Desktop.Hosting;

/// <summary>
/// Which settings file a run takes when --settings is not given. A build made in a checkout records
/// the source settings file and its own output folder (see the project file); started from that
/// folder, as `dotnet run` does, the run reads and watches the file a designer edits, not the copy the
/// build put beside the executable. A published release records neither and takes its own copy; so
/// does a build copied elsewhere.
/// </summary>
public static class SourceSettings
{
    /// <summary>The source settings file when this build runs from its own output folder and the file is there, else null.</summary>
    public static string? Source { get; } = Find(AppContext.BaseDirectory);

    internal static string? Find(string baseDirectory)
    {
        string? source = null, output = null;
        foreach (var a in typeof(SourceSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "Slashline.SourceSettings") source = a.Value;
            else if (a.Key == "Slashline.BuildOutput") output = a.Value;
        }
        if (source == null || output == null || !File.Exists(source)) return null;
        return SameFolder(output, baseDirectory) ? Path.GetFullPath(source) : null;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
