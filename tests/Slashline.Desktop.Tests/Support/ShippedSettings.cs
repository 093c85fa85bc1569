namespace Slashline.Desktop.Tests.Support;

/// <summary>Copies of the shipped settings file with one change, for runs that need it; the caller deletes the file.</summary>
internal static class ShippedSettings
{
    /// <summary>
    /// The shipped settings with the end card held back until <paramref name="levels"/> cleared levels
    /// (and not opened by time), so that a run plays that many.
    /// </summary>
    public static string EndCardAfter(int levels)
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-settings-{Guid.NewGuid():N}.json");
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));
        var text = shipped.Replace("\"levelsBeforeEndCard\": 2", $"\"levelsBeforeEndCard\": {levels}")
            .Replace("\"secondsBeforeEndCard\": 30.0", "\"secondsBeforeEndCard\": 0");
        if (!shipped.Contains("\"levelsBeforeEndCard\": 2,", StringComparison.Ordinal) || !shipped.Contains("\"secondsBeforeEndCard\": 30.0,", StringComparison.Ordinal))
            throw new InvalidOperationException("the shipped settings no longer hold levelsBeforeEndCard 2 and secondsBeforeEndCard 30");
        File.WriteAllText(path, text);
        return path;
    }
}
