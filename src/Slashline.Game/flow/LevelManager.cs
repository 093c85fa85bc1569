using System.Collections;
using System.Globalization;
using System.Numerics;
using Slashline.Game.Combat;

namespace Slashline.Game.Flow;

/// <summary>
/// The level table and the level being played: loading (player, combo, clear line, the six spawn
/// routines, then play), next level with wrap-around, reset for a retry, the score with its combo
/// factor and the rank letter.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    // The limits count rows: a table is never empty, and 200 levels is more than any ad plays (a reload
    // of the largest table reads, checks and builds the scene again well within a frame's 100 ms).
    [Limits(1, 200), Tooltip("The level table: one row per level, played in order; after the last the first comes again.")]
    public List<LevelData> levels = new();
    [Limits(0, 999), Tooltip("The row of the level table played first (from 0).")] public int currentLevelIndex;
    [RuntimeState] public LevelData currentLevel = null!;
    public UIText titleText = null!;
    public UIText scoreText = null!;
    [Limits(0, 99999), Tooltip("The score a run starts with.")] public int score;
    public SpawnTemplate enemyCubePrefab = null!;
    public SpawnTemplate enemySpherePrefab = null!;
    public SpawnTemplate enemyDicePrefab = null!;
    public SpawnTemplate enemyDronePrefab = null!;
    public SpawnTemplate enemyLaserPrefab = null!;
    public SpawnTemplate enemyBombPrefab = null!;
    public Transform playerLineTransform = null!;
    [Limits(-5f, 5f), Tooltip("Left edge of the spawn area (the clear line reaches 6 either side).")] public float minEnemySpawnPositionX = -1f;
    [Limits(-5f, 5f), Tooltip("Right edge of the spawn area.")] public float maxEnemySpawnPositionX = 1f;
    [Limits(-2f, 6f), Tooltip("Lower edge of the spawn area (the track is at 0).")] public float minEnemySpawnPositionY = 0f;
    [Limits(-2f, 6f), Tooltip("Upper edge of the spawn area.")] public float maxEnemySpawnPositionY = 2f;
    public SceneObject playerSwordEffect1 = null!;
    public SceneObject playerSwordEffect2 = null!;
    [RuntimeState] public List<SceneObject> spawnedEnemies = new();

    /// <summary>
    /// The sword that the player's first touch draws. While it is sheathed, a level's first spawn
    /// waits for that touch (at most <see cref="firstTouchGrace"/> seconds), so that a hesitant player
    /// reads the prompt before anything comes. Empty: the waves never wait.
    /// </summary>
    public SwordSheath? waveWaitsFor;
    [Limits(0f, 30f), Tooltip("Seconds a level's first enemy waits for the player's first touch; after that the wave comes anyway, so an idle player still loses.")]
    public float firstTouchGrace = 3f;
    [RuntimeState] private float loadedAt;

    /// <summary>Raised when a level is cleared (the game has entered the clear screen); designers bind the ad shell's reactions here.</summary>
    [RuntimeState] public DesignerEvent levelCleared = new();
    /// <summary>Raised when a level is lost (the game has entered the game-over screen).</summary>
    [RuntimeState] public DesignerEvent levelLost = new();
    /// <summary>Raised at the end of every level load, once play has started: what counts per level starts again here.</summary>
    [RuntimeState] public DesignerEvent levelStarted = new();

    protected override void OnCreate() => ClaimInstance(ref instance);

    public void LoadLevel(int levelIndex)
    {
        Log.Info("LoadLevel: " + levelIndex.ToString(CultureInfo.InvariantCulture));
        currentLevel = levels[levelIndex];
        titleText.Text = "Level " + currentLevel.levelNumber.ToString(CultureInfo.InvariantCulture);
        PlayerController.instance!.Init();
        SwordController.instance!.Init();
        GameClearLineController.instance!.Init();
        loadedAt = Time.GameTime;
        SpawnEnemy();
        GameManager.instance!.StartGame();
        levelStarted.Raise();
    }

    public int GetMaxEnemyCount()
    {
        var l = currentLevel;
        return unchecked(l.enemyCubeSpawnNum + l.enemySphereSpawnNum + l.enemyDiceSpawnNum
            + l.enemyDroneSpawnNum + l.enemyLaserSpawnNum + l.enemyBombSpawnNum);
    }

    public void GameClear()
    {
        StopAllRoutines();
        var game = GameManager.instance!;
        bool playing = game.gameState == GameManager.GameState.Playing;
        game.OnLevelCompleted();
        if (playing && game.gameState == GameManager.GameState.Completed) levelCleared.Raise();
    }

    public void GameOver()
    {
        var game = GameManager.instance!;
        bool playing = game.gameState == GameManager.GameState.Playing;
        game.EndGame(false);
        if (!playing || game.gameState != GameManager.GameState.GameOver) return;
        // A lost level sends nothing more: its enemies would only arrive behind the game-over
        // screen, for nothing. A retry starts the spawns afresh.
        StopAllRoutines();
        levelLost.Raise();
    }

    public void GoToNextLevel()
    {
        currentLevelIndex++;
        if (currentLevelIndex >= levels.Count) currentLevelIndex = 0;
        ResetLevel();
        LoadLevel(currentLevelIndex);
    }

    public void ResetLevel()
    {
        // The spawn routines of the level being left end here: left running, a retry after a lost
        // level would spawn the old load's enemies beside the new one's, into the new level's count.
        StopAllRoutines();
        score = 0;
        WriteScoreText();
        foreach (var enemy in spawnedEnemies)
            if (enemy != null && enemy.Exists) SceneObject.Destroy(enemy);
        spawnedEnemies.Clear();
    }

    public void RetryLevel()
    {
        ResetLevel();
        LoadLevel(currentLevelIndex);
    }

    public void AddScore(int count)
    {
        if (count > 0) count *= ComboFactor(SwordController.instance!.combo);
        int sum = score + count;
        score = sum < 0 ? 0 : sum;
        WriteScoreText();
    }

    /// <summary>The multiplier a hit's points get from the combo before the hit.</summary>
    public static int ComboFactor(int combo) => combo switch
    {
        <= 2 => 1,
        <= 5 => 2,
        <= 13 => 4,
        _ => 8,
    };

    public string GetRank()
    {
        if (score >= 1000) return "S";
        if (score >= 700) return "A";
        if (score >= 400) return "B";
        return "C";
    }

    private void WriteScoreText() => scoreText.Text = score.ToString("D5", CultureInfo.InvariantCulture);

    // ---- enemy spawning ----

    private void SpawnEnemy()
    {
        StartRoutine(SpawnEnemyCube());
        StartRoutine(SpawnEnemySphere());
        StartRoutine(SpawnEnemyDice());
        StartRoutine(SpawnEnemyDrone());
        StartRoutine(SpawnEnemyLaser());
        StartRoutine(SpawnEnemyBomb());
    }

    private IEnumerator SpawnEnemyCube() => SpawnKind(() => enemyCubePrefab, static l => l.enemyCubeSpawnNum, static l => l.enemyCubeSpawnInterval);
    private IEnumerator SpawnEnemySphere() => SpawnKind(() => enemySpherePrefab, static l => l.enemySphereSpawnNum, static l => l.enemySphereSpawnInterval);
    private IEnumerator SpawnEnemyDice() => SpawnKind(() => enemyDicePrefab, static l => l.enemyDiceSpawnNum, static l => l.enemyDiceSpawnInterval);
    private IEnumerator SpawnEnemyDrone() => SpawnKind(() => enemyDronePrefab, static l => l.enemyDroneSpawnNum, static l => l.enemyDroneSpawnInterval);
    private IEnumerator SpawnEnemyLaser() => SpawnKind(() => enemyLaserPrefab, static l => l.enemyLaserSpawnNum, static l => l.enemyLaserSpawnInterval);
    private IEnumerator SpawnEnemyBomb() => SpawnKind(() => enemyBombPrefab, static l => l.enemyBombSpawnNum, static l => l.enemyBombSpawnInterval);

    /// <summary>
    /// The most enemies alive at once: a spawn due while this many are on the track waits for one to
    /// go. The shipped levels never come near it; a row of 200 of every kind with no wait between
    /// them would otherwise crowd over a thousand onto the track and stall every frame for a second.
    /// </summary>
    public const int MaxAliveEnemies = 60;

    private bool WaveMayStart() =>
        waveWaitsFor == null || !waveWaitsFor.untilFirstTouch || waveWaitsFor.Drawn || Time.GameTime - loadedAt >= firstTouchGrace;

    // When the level's first enemy of any kind is due: the shortest interval of a kind that spawns.
    private float FirstSpawnDue()
    {
        var l = currentLevel;
        float due = float.PositiveInfinity;
        void Kind(int n, float wait) { if (n > 0) due = MathF.Min(due, wait); }
        Kind(l.enemyCubeSpawnNum, l.enemyCubeSpawnInterval);
        Kind(l.enemySphereSpawnNum, l.enemySphereSpawnInterval);
        Kind(l.enemyDiceSpawnNum, l.enemyDiceSpawnInterval);
        Kind(l.enemyDroneSpawnNum, l.enemyDroneSpawnInterval);
        Kind(l.enemyLaserSpawnNum, l.enemyLaserSpawnInterval);
        Kind(l.enemyBombSpawnNum, l.enemyBombSpawnInterval);
        return due;
    }

    private int AliveEnemies()
    {
        int n = 0;
        foreach (var e in spawnedEnemies)
            if (e.Exists) n++;
        return n;
    }

    // One spawn routine: the six kinds differ only in their template and their count and interval
    // fields. The level row is read afresh at every step, so a routine left running across a reload
    // follows the level now loaded.
    private IEnumerator SpawnKind(Func<SpawnTemplate> prefab, Func<LevelData, int> count, Func<LevelData, float> interval)
    {
        int i = 0;
        bool gated = !WaveMayStart();
        while (i < count(currentLevel))
        {
            if (i == 0 && gated)
            {
                // Every kind's clock stops where the level's first spawn falls due and runs on from
                // the touch: the wave keeps its shape and its first enemy comes at the touch.
                float due = FirstSpawnDue(), wait = interval(currentLevel);
                yield return new WaitSeconds(MathF.Min(due, wait));
                while (!WaveMayStart()) yield return null;
                if (wait > due) yield return new WaitSeconds(wait - due);
            }
            else yield return new WaitSeconds(interval(currentLevel));
            while (AliveEnemies() >= MaxAliveEnemies) yield return null;
            var enemy = Scene!.Spawn(prefab());
            float x = SharedRandom.Range(minEnemySpawnPositionX, maxEnemySpawnPositionX);
            float y = SharedRandom.Range(minEnemySpawnPositionY, maxEnemySpawnPositionY);
            enemy.Transform.Position = new Vector3(x, y, currentLevel.enemySpawnPointZ);
            var controller = enemy.GetComponent<EnemyController>()!;
            controller.moveForwardSpeed *= currentLevel.enemyMoveSpeedMultiplier;
            controller.playerLineTransform = playerLineTransform;
            spawnedEnemies.Add(enemy);
            i++;
        }
    }
}
