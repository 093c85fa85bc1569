using Slashline.Game.Settings;

namespace Slashline.Game.Services;

/// <summary>
/// What the desktop host asks of the game besides its scenes. Each hook stays null until the part of
/// the game that provides it sets it in the static constructor below (the way SceneCatalog registers
/// scenes); the host reports an option whose hook is missing as not available.
/// </summary>
public static class HostHooks
{
    static HostHooks()
    {
        CreateAutoplayBot = () => new AutoplayBot();
        LoadSettings = SettingsLoader.Load;
        ExportPanel = AdHostPanelManifest.Export;
    }

    /// <summary>Makes the bot that plays for --autoplay.</summary>
    public static Func<IFrameDriver>? CreateAutoplayBot { get; set; }

    /// <summary>
    /// Loads and validates a settings file (--settings FILE, or the shipped content/settings.json).
    /// A bad file throws; the exception's message is the one line shown (file, field, fault) before
    /// the program stops with exit code 1.
    /// </summary>
    public static Func<string, GameSettings>? LoadSettings { get; set; }

    /// <summary>Writes the customisation-panel manifest as JSON to a file (--export-panel FILE).</summary>
    public static Action<string>? ExportPanel { get; set; }
}
