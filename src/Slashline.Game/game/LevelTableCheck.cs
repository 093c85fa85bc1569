using System.Globalization;
using Slashline.Game.Flow;

namespace Slashline.Game.Scenes;

/// <summary>The level manager's section check: what its fields' own limits cannot say.</summary>
internal static class LevelTableCheck
{
    public static (string, string)? Check(object values)
    {
        var lm = (LevelManager)values;
        // An empty table here is one the file left out (an empty one is refused by the field's row
        // limits): the scene keeps its own, and an index past it starts at its first level.
        bool table = lm.levels.Count > 0;
        if (lm.currentLevelIndex < 0 || (table && lm.currentLevelIndex >= lm.levels.Count))
            return ("currentLevelIndex", $"{lm.currentLevelIndex} is outside the level table (0 to {lm.levels.Count - 1})");
        if (lm.minEnemySpawnPositionX > lm.maxEnemySpawnPositionX)
            return ("minEnemySpawnPositionX", $"{F(lm.minEnemySpawnPositionX)} is above maxEnemySpawnPositionX {F(lm.maxEnemySpawnPositionX)}");
        if (lm.minEnemySpawnPositionY > lm.maxEnemySpawnPositionY)
            return ("minEnemySpawnPositionY", $"{F(lm.minEnemySpawnPositionY)} is above maxEnemySpawnPositionY {F(lm.maxEnemySpawnPositionY)}");
        for (int i = 0; i < lm.levels.Count; i++)
        {
            var l = lm.levels[i];
            // The clear line completes a level once it has counted every spawned enemy: with none, never.
            if (l.enemyCubeSpawnNum + l.enemySphereSpawnNum + l.enemyDiceSpawnNum + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum == 0)
                return ($"levels[{i}]", "spawns no enemy, so the level could never end");
        }
        return null;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
