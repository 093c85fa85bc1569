using Slashline.Engine.Core;
using Slashline.Game.Services;

namespace Slashline.Desktop.Hosting;

/// <summary>Counts cleared levels as the scene's <see cref="LevelEvents"/> reports them, for --levels.</summary>
public sealed class LevelCounter
{
    /// <summary>Subscribes before the scene is built, so that no level end is missed.</summary>
    public LevelCounter(Scene scene) => scene.GetSystem<LevelEvents>().LevelCompleted += () => Completed++;

    public int Completed { get; private set; }
}
