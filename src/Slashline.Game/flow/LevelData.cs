/*
 * Holds the tuning of one level, which LevelManager.LoadLevel picks by index as currentLevel. Its
 * six count and interval pairs each drive a spawn routine of their own, all running side by side,
 * and the counts together give the total the clear line waits for.
 */
namespace Slashline.Game.Flow;

/// <summary>One row of the level table, filled in by designers (the settings file's level table).</summary>
[Serializable]
public sealed class LevelData
{
    [Limits(1, 9999), Tooltip("The number shown in the level title.")] public int levelNumber = 1;
    /// <summary>
    /// Applied once to an enemy's moveForwardSpeed as it spawns: a speed of 10 with 1.5 here
    /// becomes 15.
    /// </summary>
    [Limits(0.25f, 4f), Tooltip("Multiplies every enemy's own speed in this level.")] public float enemyMoveSpeedMultiplier = 1f;
    [Limits(0f, 20f), Tooltip("How fast a drag shifts the player, in units per second.")] public float playerMoveSpeed = 2.6f;
    [Limits(0f, 10f), Tooltip("Degrees the player turns per drag step, before the rotation sensitivity.")] public float playerRotationSpeed = 1.2f;
    /// <summary>
    /// Zero spawns none of this kind and leaves its interval out of the search for the level's
    /// first spawn.
    /// </summary>
    [Limits(0, 200), Tooltip("How many cube enemies the level spawns.")] public int enemyCubeSpawnNum;
    /// <summary>
    /// The wait precedes the first spawn too: 3 cubes at 2 seconds come at about 2, 4 and 6, unless
    /// the first-touch wait or the limit on living enemies holds them back.
    /// </summary>
    [Limits(0f, 60f), Tooltip("Seconds before each cube enemy.")] public float enemyCubeSpawnInterval;
    [Limits(0, 200), Tooltip("How many sphere enemies the level spawns.")] public int enemySphereSpawnNum;
    [Limits(0f, 60f), Tooltip("Seconds before each sphere enemy.")] public float enemySphereSpawnInterval;
    [Limits(0, 200), Tooltip("How many dice enemies the level spawns.")] public int enemyDiceSpawnNum;
    [Limits(0f, 60f), Tooltip("Seconds before each dice enemy.")] public float enemyDiceSpawnInterval;
    [Limits(0, 200), Tooltip("How many drone enemies the level spawns.")] public int enemyDroneSpawnNum;
    [Limits(0f, 60f), Tooltip("Seconds before each drone enemy.")] public float enemyDroneSpawnInterval;
    [Limits(0, 200), Tooltip("How many laser enemies the level spawns.")] public int enemyLaserSpawnNum;
    [Limits(0f, 60f), Tooltip("Seconds before each laser enemy.")] public float enemyLaserSpawnInterval;
    [Limits(0, 200), Tooltip("How many bomb enemies the level spawns.")] public int enemyBombSpawnNum;
    [Limits(0f, 60f), Tooltip("Seconds before each bomb enemy.")] public float enemyBombSpawnInterval;
    /// <summary>
    /// Shared by all six kinds; X and Y are drawn at random from LevelManager's spawn area.
    /// </summary>
    [Limits(0f, 48f), Tooltip("How far down the track enemies appear (the track ends at 48).")] public float enemySpawnPointZ = 28f;
    [Tooltip("Shows the sword's first glow effect in this level.")] public bool enablePlayerSwordEffect1;
    [Tooltip("Shows the sword's second glow effect in this level.")] public bool enablePlayerSwordEffect2;
}
