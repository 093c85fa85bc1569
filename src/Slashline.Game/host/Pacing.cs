namespace Slashline.Game.Host;

/// <summary>
/// How the first seconds of the shipped game play out, as a player meets them: when the first enemy
/// comes within the sword's reach, how much of level 1 has nothing in reach, when the end card opens
/// (in all, and the longest stretch after the first) and how level 1 ended. Measured from the start of the scene, with the shipped settings unchanged.
/// </summary>
public readonly record struct Pacing(float FirstInReach, float EmptySeconds, float LongestGap, float WaveDone, float LevelOneEnd, string LevelOneResult,
    int LevelOneScore, float EndCardAt, int LevelsCleared, int MaxCombo);
