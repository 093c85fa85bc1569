using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Host;

/// <summary>How one level went: the score and rank on its clear screen and what reached the damage line.</summary>
public readonly record struct LevelOutcome(int Level, int Score, string Rank, int Enemies, int Missed, int Bombs, int BombsStruck)
{
    public int Struck => Enemies - Missed;
}
