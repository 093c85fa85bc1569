using Slashline.Game.AdShell;
using Slashline.Game.Flow;
using Slashline.Game.Scenes;
using Slashline.Game.Services;
using Slashline.Game.Settings;

namespace Slashline.Game.Host;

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

    /// <summary>
    /// Loads a settings file without throwing: the settings, or the one line of what is wrong with it
    /// (for reloading the file while the game runs on its last good values).
    /// </summary>
    public static bool TryLoadSettings(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out GameSettings? settings,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error) => SettingsLoader.TryLoad(path, out settings, out error);

    /// <summary>Writes the settings file's JSON schema (--export-settings-schema FILE).</summary>
    public static void ExportSettingsSchema(string path) => File.WriteAllText(path, SettingsSchemaText());

    /// <summary>The settings file's JSON schema, each field's default the value the game scene gives it without a file.</summary>
    public static string SettingsSchemaText() => SettingsJsonSchema.Generate(BuiltSettings.Capture(new GameSettings()));

    /// <summary>The index of the level being played, when the current scene is the game (for a live reload to restart it).</summary>
    public static int? CurrentLevel() => LevelManager.instance is { Exists: true } levels ? levels.currentLevelIndex : null;

    /// <summary>The number of rows in the level table of the scene just built, when it is the game.</summary>
    public static int? LevelCount() => LevelManager.instance is { Exists: true } levels ? levels.levels.Count : null;

    /// <summary>Makes a game scene just built start at level <paramref name="index"/>, when its level table has one.</summary>
    public static void StartAtLevel(int index)
    {
        if (LevelManager.instance is { Exists: true } levels && index >= 0 && index < levels.levels.Count) levels.currentLevelIndex = index;
    }

    /// <summary>
    /// Hands the analytics and ad-host sessions of <paramref name="earlier"/> to <paramref name="next"/>,
    /// a scene built to replace it in the same run, before <paramref name="next"/> runs its first frame:
    /// the host has already been told the SDK is initialised and must not hear it again.
    /// </summary>
    public static void ContinueHostSessions(Scene earlier, Scene next)
    {
        if (earlier.FindSystem<AnalyticsService>() is { } analytics) next.GetSystem<AnalyticsService>().ContinueFrom(analytics);
        if (earlier.FindSystem<AdHost>() is { } host) next.GetSystem<AdHost>().ContinueFrom(host);
    }

    /// <summary>Whether the current scene's end card has opened: the ad has ended and the host was told so.</summary>
    public static bool EndCardOpened() => EndCardController.Instance is { Exists: true, IsOpen: true };

    /// <summary>
    /// Gives the open end card the end-card values of <paramref name="settings"/> and lays it out
    /// again; nothing else of the scene changes (a reload while the ad has ended).
    /// </summary>
    public static void ApplyToOpenEndCard(GameSettings settings)
    {
        if (EndCardController.Instance is not { Exists: true, IsOpen: true } card) return;
        settings.Apply(card, EndCardBuilder.SettingsSection);
        card.Relayout();
    }

    /// <summary>Writes the customisation-panel manifest as JSON to a file (--export-panel FILE).</summary>
    public static void ExportPanel(string path, GameSettings settings) => AdHostPanelManifest.Export(path, settings);
}
