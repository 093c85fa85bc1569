
/// <summary>One row of the level table, filled in by designers (the settings file's level table).</summary>
[Serializable]
public sealed class LevelData
{
    public int levelNumber;
    public float enemyMoveSpeedMultiplier;
    public float playerMoveSpeed;
    public float playerRotationSpeed;
    public int enemyCubeSpawnNum;
    [Limits(0f, float.MaxValue)] public float enemyCubeSpawnInterval;
    public int enemySphereSpawnNum;
    [Limits(0f, float.MaxValue)] public float enemySphereSpawnInterval;
    public int enemyDiceSpawnNum;
    [Limits(0f, float.MaxValue)] public float enemyDiceSpawnInterval;
    public int enemyDroneSpawnNum;
    [Limits(0f, float.MaxValue)] public float enemyDroneSpawnInterval;
    public int enemyLaserSpawnNum;
    [Limits(0f, float.MaxValue)] public float enemyLaserSpawnInterval;
    public int enemyBombSpawnNum;
    [Limits(0f, float.MaxValue)] public float enemyBombSpawnInterval;
    public float enemySpawnPointZ;
    public bool enablePlayerSwordEffect1;
    public bool enablePlayerSwordEffect2;
}
