namespace Slashline.Game.Settings;

/// <summary>
/// The designer values of one run, loaded from the settings file (content/settings.json or --settings).
/// Scene builders read their sections from here.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The file the values came from, for messages.</summary>
    public string Source { get; init; } = "(defaults)";
}
