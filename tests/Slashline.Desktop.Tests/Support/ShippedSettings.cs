namespace Slashline.Desktop.Tests.Support;

/// <summary>Copies of the shipped settings file with one change, for runs that need it; the caller deletes the file.</summary>
internal static class ShippedSettings
{
    /// <summary>
    /// The shipped settings with the end card held back until <paramref name="levels"/> cleared levels
    /// (and not opened by time), so that a run plays that many.
    /// </summary>
    public static string EndCardAfter(int levels) => EndCardAfter(levels, allowedMisses: null);

    /// <summary>
    /// As <see cref="EndCardAfter(int)"/>, with the misses a level allows set too (0: a level
    /// cannot be lost), for runs that must not end on a lost level.
    /// </summary>
    public static string EndCardAfter(int levels, int? allowedMisses)
    {
        var path = Path.Combine(Path.GetTempPath(), $"slashline-settings-{Guid.NewGuid():N}.json");
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json"));
        var text = shipped.Replace("\"levelsBeforeEndCard\": 2", $"\"levelsBeforeEndCard\": {levels}")
            .Replace("\"secondsBeforeEndCard\": 30.0", "\"secondsBeforeEndCard\": 0");
        if (!shipped.Contains("\"levelsBeforeEndCard\": 2,", StringComparison.Ordinal) || !shipped.Contains("\"secondsBeforeEndCard\": 30.0,", StringComparison.Ordinal))
            throw new InvalidOperationException("the shipped settings no longer hold levelsBeforeEndCard 2 and secondsBeforeEndCard 30");
        if (allowedMisses is { } misses)
        {
            if (!shipped.Contains("\"allowedMisses\": 3", StringComparison.Ordinal))
                throw new InvalidOperationException("the shipped settings no longer hold allowedMisses 3");
            text = text.Replace("\"allowedMisses\": 3", $"\"allowedMisses\": {misses}");
        }
        File.WriteAllText(path, text);
        return path;
    }
}
