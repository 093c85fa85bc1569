using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Benchmarks;

/// <summary>
/// One headless frame of the game scene crowded with 100 to 3000 live enemies of all six kinds and their
/// debris: the cubes' pieces, and the broken copies and flying pieces of the enemies being struck.
/// Ten enemies a second are struck (about ten are breaking apart at any time, far more than a level
/// has on screen), and the removed ones are replaced, keeping the count alive. The enemies are
/// spread over a stretch of track that grows with their number (50 m for 300), so that a larger
/// crowd is as dense as the smaller one. The frame is 0.02 s, so that every frame runs one physics step.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 15)]
public class GameFrameBenchmark
{
    [Params(100, 300, 1000, 3000)]
    public int LiveEnemies { get; set; } = 300;

    private float Track => 50f * LiveEnemies / 300f;
    private const float FrameTime = 0.02f;

    private Scene scene = null!;
    private LevelManager levels = null!;
    private SpawnTemplate[] kinds = [];
    private readonly List<EnemyController> live = new();
    private int next;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        scene = HeadlessGame.Build(SettingsLoader.LoadDefault(), seed: 1, "game-bench");
        levels = LevelManager.instance!;
        // A level that spawns nothing by itself: the benchmark keeps the crowd.
        levels.levels = [new LevelData { levelNumber = 1, enemyMoveSpeedMultiplier = 1f, playerMoveSpeed = 2f, playerRotationSpeed = 1f, enemySpawnPointZ = 40f }];
        kinds = [levels.enemyCubePrefab, levels.enemySpherePrefab, levels.enemyDicePrefab, levels.enemyDronePrefab, levels.enemyLaserPrefab, levels.enemyBombPrefab];
        scene.Frame(FrameTime);
        for (int i = 0; i < LiveEnemies; i++) Spawn();
        // Into the steady state: debris from a second of strikes is in the air.
        for (int i = 0; i < 100; i++) Step();
    }

    private void Spawn()
    {
        var template = kinds[next % kinds.Length];
        int slot = next++;
        var o = scene.Spawn(template);
        // Spread over the far part of the track, slow enough not to reach the player while measured.
        o.Transform.Position = new Vector3(-1.8f + (slot * 0.37f) % 3.6f, (slot * 0.53f) % 2.2f, 12f + (slot * 1.37f) % Track);
        var e = o.GetComponent<EnemyController>()!;
        e.moveForwardSpeed = 0.05f;
        e.playerLineTransform = levels.playerLineTransform;
        levels.spawnedEnemies.Add(o);
        live.Add(e);
    }

    private void Step()
    {
        scene.MakeCurrent();
        // One strike every fifth frame; a struck enemy is removed a second later.
        if (frame++ % 5 == 0)
        {
            var e = live[frame * 7 % live.Count];
            if (e.CompareTag("Bomb")) e.Bomb(false);
            else e.Hit(true, e.Transform.Position + new Vector3(0.1f, 0.05f, -0.3f));
        }
        scene.Frame(FrameTime);
        // Replace the removed ones, and keep the level's list from growing without end.
        for (int i = live.Count - 1; i >= 0; i--)
            if (!live[i].Exists) { live.RemoveAt(i); Spawn(); }
        if (levels.spawnedEnemies.Count > 4 * LiveEnemies) levels.spawnedEnemies.RemoveAll(static o => !o.Exists);
    }

    [Benchmark]
    public void Frame() => Step();

    /// <summary>The scene's physics world, whose step timings <see cref="GamePhases"/> reads.</summary>
    public PhysicsWorld Physics => scene.GetSystem<PhysicsWorld>();

    public Scene Scene => scene;

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();
}
