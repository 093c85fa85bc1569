using Slashline.Game.Effects;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Host;

/// <summary>
/// The shipped game built without a window, as the tests, the Play report and the benchmarks run
/// it: a new scene (540 x 960 unless changed) with the game built into it from the settings. The
/// camera shake's shader is a file beside the desktop program; where the host's asset root has no
/// such file, the game knows it by name only, which is all a headless frame needs.
/// </summary>
public static class HeadlessGame
{
    /// <param name="log">a sink that hears the log from the first line of the build on</param>
    public static Scene Build(GameSettings settings, int seed, string name = GameScene.Name, RuntimePlatform platform = RuntimePlatform.Desktop, ILogSink? log = null)
    {
        if (Shader.Find(GameEffects.ShakeShaderName) == null) Shader.Register(GameEffects.ShakeShaderName);
        var scene = new Scene(name, seed) { Platform = platform };
        if (log != null) scene.Log.AddSink(log);
        GameScene.Build(new SceneContext(scene, settings));
        return scene;
    }
}
