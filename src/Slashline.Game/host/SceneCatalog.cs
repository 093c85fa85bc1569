/*
 * Maps scene names to descriptions and builder functions, so that a caller can list, check and
 * build a scene by name. The static constructor registers the built-in scenes before the first
 * lookup, and Register can add more afterwards. Build runs the chosen builder on the caller's
 * context, which must already hold the scene to fill.
 */
using Slashline.Game.Examples;
using Slashline.Game.Scenes;

namespace Slashline.Game.Host;

/// <summary>
/// The scenes the executable can run (--scene NAME). Each builder fills an empty scene as a designer
/// would assemble it in an editor: objects, components, designer values, cross-references.
/// </summary>
public static class SceneCatalog
{
    /// <summary>
    /// Ordinal keys make names case-sensitive: "Physics" does not find "physics".
    /// </summary>
    private static readonly Dictionary<string, (string description, Action<SceneContext> build)> scenes = new(StringComparer.Ordinal);

    static SceneCatalog()
    {
        Register(GameScene.Name, "the game: slash the enemies coming down the track, clear the levels", GameScene.Build);
        Register("showcase", "text, buttons, a fading group, tweens and an animator over lit, glowing shapes with sparks, a flare and bloom", ShowcaseScene.Build);
        Register("physics", "a stack of pieces blown apart by an explosion impulse, falling and coming to rest on a floor", PhysicsScene.Build);
        Register("end-card", "the end card alone, opened two seconds after the start by the example call script", EndCardScene.Build);
        Register(EffectsScene.Name, "camera shake with bloom, a blinking hint, a wireframe object and the test model with its keys (s, w, d)", EffectsScene.Build);
        Register("blade-demo", "the laser blade: swing it by dragging, clash with a second blade, cut falling shapes; the demo panel and character", BladeDemoScene.Build);
    }

    public const string DefaultScene = GameScene.Name;

    /// <summary>
    /// Assigns through the indexer, so registering a name again replaces its description and
    /// builder instead of throwing.
    /// </summary>
    public static void Register(string name, string description, Action<SceneContext> build) => scenes[name] = (description, build);

    public static IEnumerable<string> Names => scenes.Keys.Order();

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name; check Exists first.
    /// </summary>
    public static string Describe(string name) => scenes[name].description;

    public static bool Exists(string name) => scenes.ContainsKey(name);

    public static void Build(string name, SceneContext context)
    {
        if (!scenes.TryGetValue(name, out var s)) throw new ArgumentException($"unknown scene '{name}' (known: {string.Join(", ", Names)})");
        s.build(context);
    }
}
