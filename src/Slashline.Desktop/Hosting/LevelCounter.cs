using Slashline.Engine.Core;
using Slashline.Game.Flow;
using Slashline.Game.Services;

namespace Slashline.Desktop.Hosting;

/// <summary>Counts cleared levels as the scene's <see cref="LevelEvents"/> reports them, for --levels.</summary>
public sealed class LevelCounter
{
    /// <summary>Subscribes before the scene is built, so that no level end is missed.</summary>
    public LevelCounter(Scene scene) => Follow(scene);

    /// <summary>Counts on in a scene that replaced the first (a settings reload); subscribe before it is built.</summary>
    public void Follow(Scene scene) => scene.GetSystem<LevelEvents>().LevelCompleted += () => Completed++;

    public int Completed { get; private set; }
}
