namespace Slashline.Game;

/// <summary>The tags by which the game's contacts tell what they touched.</summary>
public static class GameTags
{
    /// <summary>An enemy that a strike breaks apart.</summary>
    public const string Enemy = "Enemy";
    /// <summary>An enemy that the sword knocks down and the blade cuts in two.</summary>
    public const string EnemySliced = "EnemySliced";
    /// <summary>An enemy beam, which the sword sends back.</summary>
    public const string LaserBeam = "LaserBeam";
    /// <summary>A bomb: striking it costs points; letting it pass costs nothing.</summary>
    public const string Bomb = "Bomb";
}
