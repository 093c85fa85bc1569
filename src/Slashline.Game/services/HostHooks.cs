using Slashline.Game.Settings;

namespace Slashline.Game.Services;

/// <summary>What the desktop host asks of the game besides its scenes.</summary>
public static class HostHooks
{
    /// <summary>Makes the bot that plays for --autoplay.</summary>
    public static IFrameDriver CreateAutoplayBot() => new AutoplayBot();

    /// <summary>
    /// Loads and validates a settings file (--settings FILE, or the shipped content/settings.json).
    /// A bad file throws; the exception's message is the one line shown (file, field, fault) before
    /// the program stops with exit code 1.
    /// </summary>
    public static GameSettings LoadSettings(string path) => SettingsLoader.Load(path);

    /// <summary>Writes the customisation-panel manifest as JSON to a file (--export-panel FILE).</summary>
    public static void ExportPanel(string path) => AdHostPanelManifest.Export(path);
}
