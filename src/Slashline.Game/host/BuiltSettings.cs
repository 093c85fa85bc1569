using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Host;

/// <summary>
/// What each settings section's behaviour holds once a scene is built with some settings: the scene
/// builder's values with the file's on top. Built with no file, these are the values a field the
/// file leaves out keeps (the schema's defaults); built with the shipped file, the values the ad
/// ships with (the panel export's). The scene is built and dropped; no frame runs.
/// </summary>
public static class BuiltSettings
{
    /// <summary>The first behaviour of each section that the builder of <paramref name="scene"/> applied, by section name.</summary>
    public static IReadOnlyDictionary<string, object> Capture(GameSettings settings, string scene = "game")
    {
        var found = new Dictionary<string, object>(StringComparer.Ordinal);
        var previous = Scene.CurrentOrNull;
        settings.Applied = (target, section) => found.TryAdd(section, target);
        try
        {
            using var s = new Scene(scene);
            SceneCatalog.Build(scene, new SceneContext(s, settings));
        }
        finally
        {
            settings.Applied = null;
            previous?.MakeCurrent();
        }
        return found;
    }
}
