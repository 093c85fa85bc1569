namespace Slashline.Game.Flow;

/// <summary>
/// A scene's level ends, for whoever runs the scene (the host's --levels counter). It exists once
/// someone asks the scene for it; the game raises into it only then, so a scene nobody watches
/// carries nothing extra.
/// </summary>
public sealed class LevelEvents : SceneSystem
{
    /// <summary>A level was cleared (raised when the clear screen starts).</summary>
    public event Action? LevelCompleted;

    public void RaiseLevelCompleted() => LevelCompleted?.Invoke();
}
