using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Host;

/// <summary>
/// How one level went: the score and rank on its clear screen (or "lost" when the misses ran out) and
/// what reached the damage line.
/// </summary>
public readonly record struct LevelOutcome(int Level, int Score, string Rank, int Enemies, int Missed, int Bombs, int BombsStruck, bool Lost = false, int Hits = -1)
{
    /// <summary>The enemies struck: every hit and bounce when counted, else those that did not reach the damage line.</summary>
    public int Struck => Hits >= 0 ? Math.Min(Hits, Enemies) : Enemies - Missed;
}
