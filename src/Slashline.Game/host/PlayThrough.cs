using Slashline.Game.Scenes;
using Slashline.Game.Settings;
using Slashline.Game.AdShell;
using Slashline.Game.Flow;

namespace Slashline.Game.Host;

/// <summary>
/// Plays the shipped game headless, level by level, with a driver at the pointer (the autoplay bot)
/// or with nobody (null), and reports each level's outcome; the end card is kept shut so that every level is played. The tuning report and the tests that keep
/// the game's difficulty honest are built on it. An idle run advances by pressing Next Level itself.
/// </summary>
public static class PlayThrough
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Longer than any level of the table takes, with its seven-second wait.</summary>
    public const float MaxSecondsPerLevel = 180f;

    public static List<LevelOutcome> Run(GameSettings settings, int seed, int levelCount, IFrameDriver? driver)
    {
        if (Shader.Find("CameraShake") == null) Shader.Register("CameraShake");
        using var scene = new Scene("play-through", seed) { Log = new EngineLog() };
        var log = new MemoryLogSink();
        scene.Log.AddSink(log);
        scene.Screen.Width = 540;
        scene.Screen.Height = 960;
        GameScene.Build(new SceneContext(scene, settings));
        // Every level is to be played: the end card does not open by itself here.
        scene.Find("EndCardCanvas")!.GetComponent<EndCardAfterLevels>()!.levelsBeforeEndCard = int.MaxValue;

        var outcomes = new List<LevelOutcome>();
        scene.Frame(FrameTime);
        for (int n = 0; n < levelCount; n++)
        {
            var levels = LevelManager.instance!;
            var game = GameManager.instance!;
            int index = levels.currentLevelIndex;
            var row = levels.currentLevel;
            int from = log.Lines.Count;
            int frames = (int)(MaxSecondsPerLevel / FrameTime);
            for (int f = 0; f < frames && game.gameState == GameManager.GameState.Playing; f++)
            {
                driver?.BeforeFrame(scene);
                scene.Frame(FrameTime);
            }
            if (game.gameState != GameManager.GameState.Completed)
                throw new InvalidOperationException($"level {index + 1} did not end within {MaxSecondsPerLevel} s");

            int missed = 0, bombsPassed = 0;
            for (int i = from; i + 1 < log.Lines.Count; i++)
            {
                if (log.Lines[i] != "DamageLine OnTriggerEnter") continue;
                string tag = log.Lines[i + 1];
                if (tag == GameTags.Bomb) bombsPassed++;
                else if (tag is GameTags.Enemy or GameTags.EnemySliced or GameTags.LaserBeam) missed++;
            }
            int bombs = row.enemyBombSpawnNum;
            outcomes.Add(new LevelOutcome(index + 1, levels.score, levels.GetRank(), levels.GetMaxEnemyCount() - bombs, missed, bombs, bombs - bombsPassed));

            if (n + 1 == levelCount) break;
            // On to the next level as a player does, through the clear screen's button once it shows.
            for (int f = 0; f < 600 && levels.currentLevelIndex == index; f++)
            {
                driver?.BeforeFrame(scene);
                if (driver == null && game.gameClearUI.ActiveInHierarchy) game.nextLevelButton.OnClick.Raise();
                scene.Frame(FrameTime);
            }
        }
        return outcomes;
    }
}
