using Slashline.Game.AdShell;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Host;

/// <summary>
/// Plays the shipped game headless, level by level, with a driver at the pointer (the autoplay bot)
/// or with nobody (null), and reports each level's outcome; the end card is kept shut so that every level is played. The tuning report and the tests that keep
/// the game's difficulty honest are built on it. An idle run advances by pressing Next Level itself;
/// a lost level ends the run (its outcome is the last one).
/// </summary>
public static class PlayThrough
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Longer than any level of the table takes, with its seven-second wait.</summary>
    public const float MaxSecondsPerLevel = 180f;

    /// <param name="frameTime">the length of every frame: a slow window runs several physics steps a frame</param>
    public static List<LevelOutcome> Run(GameSettings settings, int seed, int levelCount, IFrameDriver? driver, int firstLevel = 0, float frameTime = FrameTime)
    {
        var log = new MemoryLogSink();
        using var scene = HeadlessGame.Build(settings, seed, "play-through", log: log);
        // Every level is to be played: the end card does not open by itself here.
        var opener = scene.Find("EndCardCanvas")!.GetComponent<EndCardAfterLevels>()!;
        opener.levelsBeforeEndCard = int.MaxValue;
        opener.secondsBeforeEndCard = 0f;
        opener.openOnLevelLost = false;

        if (firstLevel > 0) LevelManager.instance!.currentLevelIndex = firstLevel;
        var outcomes = new List<LevelOutcome>();
        int hits = 0;
        SwordController.instance!.comboRaised.AddListener(_ => hits++);
        scene.Frame(frameTime);
        for (int n = 0; n < levelCount; n++)
        {
            var levels = LevelManager.instance!;
            var game = GameManager.instance!;
            int index = levels.currentLevelIndex;
            var row = levels.currentLevel;
            int from = log.Lines.Count;
            hits = 0;
            int frames = (int)(MaxSecondsPerLevel / frameTime);
            for (int f = 0; f < frames && game.gameState == GameManager.GameState.Playing; f++)
            {
                driver?.BeforeFrame(scene);
                scene.Frame(frameTime);
            }
            bool lost = game.gameState == GameManager.GameState.GameOver;
            if (game.gameState != GameManager.GameState.Completed && !lost)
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
            outcomes.Add(new LevelOutcome(index + 1, levels.score, lost ? "lost" : levels.GetRank(), levels.GetMaxEnemyCount() - bombs, missed, bombs, bombs - bombsPassed, lost, hits));

            if (lost || n + 1 == levelCount) break;
            // On to the next level as a player does, through the clear screen's button once it shows.
            for (int f = 0; f < 600 && levels.currentLevelIndex == index; f++)
            {
                driver?.BeforeFrame(scene);
                if (driver == null && game.gameClearUI.ActiveInHierarchy) game.nextLevelButton.OnClick.Raise();
                scene.Frame(frameTime);
            }
        }
        return outcomes;
    }

    /// <summary>How far ahead of the sword (world z) an enemy counts as within its reach: about half a second of a cube's travel.</summary>
    public const float ReachAhead = 3f;

    /// <summary>
    /// Plays the shipped game as it ships (the end card opens by itself) from the start until the end
    /// card opens, at most <paramref name="maxSeconds"/>, and times the first seconds (see <see cref="Pacing"/>).
    /// </summary>
    public static Pacing MeasurePacing(GameSettings settings, int seed, IFrameDriver? driver, float maxSeconds = 120f)
    {
        using var scene = HeadlessGame.Build(settings, seed, "pacing");
        var opener = scene.Find("EndCardCanvas")!.GetComponent<EndCardAfterLevels>()!;
        var clearLine = GameClearLineController.instance!;
        float waveDone = -1f, levelOneEnd = -1f, firstInReach = -1f, empty = 0f, endCard = -1f, gap = 0f, longestGap = 0f;
        string result = "none";
        int levelOneScore = 0, cleared = 0, maxCombo = 0;
        bool waveCounted = false;
        clearLine.waveDone.AddListener(() =>
        {
            if (!waveCounted) waveDone = scene.Clock.GameTime;
            waveCounted = true;
        });
        LevelManager.instance!.levelCleared.AddListener(() => cleared++);

        int frames = (int)(maxSeconds / FrameTime);
        for (int f = 0; f < frames && endCard < 0f; f++)
        {
            driver?.BeforeFrame(scene);
            scene.Frame(FrameTime);
            float now = scene.Clock.GameTime;
            var game = GameManager.instance!;
            var levels = LevelManager.instance!;
            maxCombo = Math.Max(maxCombo, SwordController.instance!.combo);
            if (levelOneEnd < 0f)
            {
                if (game.gameState == GameManager.GameState.Playing && !waveCounted)
                {
                    bool inReach = AnyInReach(levels, SwordController.instance!.Transform.Position.Z);
                    if (inReach && firstInReach < 0f) firstInReach = now;
                    if (!inReach) empty += FrameTime;
                    gap = inReach || firstInReach < 0f ? 0f : gap + FrameTime;
                    longestGap = Math.Max(longestGap, gap);
                }
                if (game.gameState is GameManager.GameState.Completed or GameManager.GameState.GameOver)
                {
                    levelOneEnd = now;
                    levelOneScore = levels.score;
                    result = game.gameState == GameManager.GameState.GameOver ? "lost" : "rank " + levels.GetRank();
                }
            }
            if (opener.Opened) endCard = now;
        }
        return new Pacing(firstInReach, empty, longestGap, waveDone, levelOneEnd, result, levelOneScore, endCard, cleared, maxCombo);
    }

    private static bool AnyInReach(LevelManager levels, float swordZ)
    {
        foreach (var o in levels.spawnedEnemies)
        {
            if (o == null || !o.Exists || o.Tag == GameTags.Bomb) continue;
            var e = o.GetComponent<EnemyController>();
            if (e == null || e.IsHit || e.moveForwardSpeed <= 0f) continue;
            float z = o.Transform.Position.Z;
            if (z <= swordZ + ReachAhead && z >= GameScene.PassLineZ) return true;
        }
        return false;
    }
}
