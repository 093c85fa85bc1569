/*
 * Checks when, where and how many enemies LevelManager spawns from a level row. Cubes builds the
 * row, the harness runs frames, and the tests watch spawnedEnemies grow. That list keeps destroyed
 * enemies until a reset, so its Count is the number spawned so far, while Exists tells who is
 * still there. Each kind of enemy has its own count and interval and runs beside the others, which
 * is why expected times are worked out per kind.
 */
using Slashline.Game.Combat;
using Slashline.Game.Flow;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Flow;

public class SpawningTests
{
    private static LevelData Cubes(int count, float interval, float multiplier = 1f)
    {
        var l = GameHarness.EmptyLevel();
        l.enemyCubeSpawnNum = count;
        l.enemyCubeSpawnInterval = interval;
        l.enemyMoveSpeedMultiplier = multiplier;
        l.enemySpawnPointZ = 40f;
        return l;
    }

    private static List<float> SpawnTimes(GameHarness h, float seconds)
    {
        var times = new List<float>();
        int seen = 0;
        // The condition is never true, so the run lasts the full time and the callback looks at
        // the list after each frame. Two spawns in one frame would give one entry, so this suits
        // rows with a single slow kind.
        h.RunUntil(() => false, seconds, () =>
        {
            if (h.Levels.spawnedEnemies.Count > seen)
            {
                seen = h.Levels.spawnedEnemies.Count;
                times.Add(h.Time);
            }
        });
        return times;
    }

    // The shipped pacing of a first level: cubes every 0.5 s, spheres every 1.2 s, with the sword
    // sheathed until the first touch. Spawn times of each kind, with a touch at touchAt (none: null).
    private static (List<float> cubes, List<float> spheres) FirstWave(float? touchAt, float seconds)
    {
        var l = Cubes(3, 0.5f);
        l.enemySphereSpawnNum = 2;
        l.enemySphereSpawnInterval = 1.2f;
        // The wait for a touch shows up with shippedStakes on; in the plain harness a first spawn
        // comes on time without any touch, as the interval test below shows.
        using var h = new GameHarness([l], shippedStakes: true);
        h.MissLimit.allowedMisses = 0;
        h.EndCardOpener.secondsBeforeEndCard = 0f;
        var (cubes, spheres) = (new List<float>(), new List<float>());
        int seen = 0;
        h.RunUntil(() => false, seconds, () =>
        {
            // Half a frame on either side of t picks the one frame nearest to it, so the press is
            // sent once.
            if (touchAt is { } t && MathF.Abs(h.Time - t) < GameHarness.FrameTime / 2) h.Scene.Input.PointerDown(new(270, 300));
            // Walks through all new entries, so a cube and a sphere spawned in the same frame are
            // both recorded.
            for (; seen < h.Levels.spawnedEnemies.Count; seen++)
                (h.Levels.spawnedEnemies[seen].Name.Contains("Cube") ? cubes : spheres).Add(h.Time);
        });
        return (cubes, spheres);
    }

    [Theory]
    // Touched before the first spawn is due: the wave runs as it would have.
    [InlineData(0.2f, 0.5f)]
    // Touched later: the first enemy comes at the touch, the rest keep their spacing.
    [InlineData(2.0f, 2.0f)]
    // Never touched: after the grace the wave comes anyway.
    [InlineData(null, 3.0f)]
    public void A_levels_first_spawn_waits_for_the_first_touch_at_most_the_grace_and_the_wave_keeps_its_shape(float? touchAt, float firstSpawn)
    {
        var (cubes, spheres) = FirstWave(touchAt, 8f);
        Assert.Equal(3, cubes.Count);
        Assert.Equal(2, spheres.Count);
        const float frame = GameHarness.FrameTime;
        Assert.InRange(cubes[0], firstSpawn, firstSpawn + 3 * frame);
        Assert.InRange(cubes[1] - cubes[0], 0.5f - frame, 0.5f + 2 * frame);
        // Spheres are due at 1.2 s and cubes at 0.5 s, so the gap is 0.7 s however long the start
        // was held. With a touch at 2.0 the cubes come at about 2.0, 2.5 and 3.0 and the spheres
        // at 2.7 and 3.9.
        Assert.InRange(spheres[0] - cubes[0], 0.7f - frame, 0.7f + 2 * frame);
        Assert.InRange(spheres[1] - spheres[0], 1.2f - frame, 1.2f + 2 * frame);
    }

    [Fact]
    public void Each_spawn_waits_the_interval_and_the_count_ends_the_routine()
    {
        using var h = new GameHarness([Cubes(3, 2f)]);
        // Spawns are due at 2, 4 and 6 s. Running to 10 s leaves room for a wrong fourth one at 8
        // s to show.
        var times = SpawnTimes(h, 10f);
        Assert.Equal(3, times.Count);
        // The load runs in frame 1 (t = 0.02); a spawn shows from the frame after it.
        for (int i = 0; i < 3; i++) Assert.InRange(times[i], 2f * (i + 1), 2f * (i + 1) + 0.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_count_of_zero_or_less_spawns_nothing(int count)
    {
        using var h = new GameHarness([Cubes(count, 0.5f)]);
        h.Run(3f);
        Assert.Empty(h.Levels.spawnedEnemies);
    }

    [Fact]
    public void Spawns_lie_in_the_rectangle_at_the_level_depth_with_the_speed_factor_and_the_player_line()
    {
        var level = Cubes(4, 0.2f, multiplier: 1.5f);
        level.enemyBombSpawnNum = 2;
        level.enemyBombSpawnInterval = 0.3f;
        level.enemyLaserSpawnNum = 2;
        level.enemyLaserSpawnInterval = 0.3f;
        using var h = new GameHarness([level], configure: l =>
        {
            // Equal bounds pin X to exactly 0.5, while Y keeps a real range to be checked.
            l.minEnemySpawnPositionX = l.maxEnemySpawnPositionX = 0.5f;
            l.minEnemySpawnPositionY = 0.25f;
            l.maxEnemySpawnPositionY = 1.75f;
        });
        // Prefab speeds are read before the first load as the unscaled base for the 1.5 factor
        // checked below.
        float cubeSpeed = h.Levels.enemyCubePrefab.GetComponent<EnemyController>()!.moveForwardSpeed;
        float laserSpeed = h.Levels.enemyLaserPrefab.GetComponent<EnemyController>()!.moveForwardSpeed;
        h.Step(1);
        // By 0.9 s all eight are out: cubes at 0.2, 0.4, 0.6 and 0.8, bombs and beams at 0.3 and
        // 0.6.
        h.Run(0.9f);
        Assert.Equal(8, h.Levels.spawnedEnemies.Count);
        foreach (var o in h.Levels.spawnedEnemies)
        {
            var e = o.GetComponent<EnemyController>()!;
            Assert.Same(h.Levels.playerLineTransform, e.playerLineTransform);
            var p = o.Transform.Position;
            Assert.Equal(0.5f, p.X);
            Assert.InRange(p.Y, 0.25f, 1.75f);
            // The oldest cube has flown for about 0.7 s, so 0.8 s of travel at its own scaled
            // speed bounds how far any has come from depth 40.
            Assert.InRange(p.Z, 40f - e.moveForwardSpeed * 0.8f, 40f);
        }
        var cube = h.Levels.spawnedEnemies.First(o => o.Name == "EnemyCube").GetComponent<EnemyController>()!;
        var laser = h.Levels.spawnedEnemies.First(o => o.Tag == "LaserBeam").GetComponent<EnemyController>()!;
        Assert.Equal(cubeSpeed * 1.5f, cube.moveForwardSpeed, 5);
        Assert.Equal(laserSpeed * 1.5f, laser.moveForwardSpeed, 5);
        Assert.Contains(h.Levels.spawnedEnemies, o => o.Tag == "Bomb");
    }

    [Fact]
    public void Game_clear_stops_every_spawn_routine_including_those_of_a_second_load()
    {
        using var h = new GameHarness([Cubes(10, 1f)]);
        h.Step();
        // The second load leaves the first load's routine running, so at 1 s two cubes appear, one
        // from each. If GameClear stopped just the latest routine, the list would go on growing by
        // one a second.
        h.Levels.LoadLevel(0);
        h.Run(1.05f);
        Assert.Equal(2, h.Levels.spawnedEnemies.Count);
        h.Levels.GameClear();
        h.Run(5f);
        Assert.Equal(2, h.Levels.spawnedEnemies.Count);
    }

    // A row at the edge of its ranges: 200 of every kind, no wait, the slowest speed.
    [Fact]
    public void A_crowd_waits_for_room_on_the_track_and_the_spawns_go_on_as_enemies_leave()
    {
        var level = Cubes(200, 0f, multiplier: 0.25f);
        // Six kinds at 200 make 1200 spawns due almost at once, so only the cap on living enemies
        // holds them back.
        level.enemySphereSpawnNum = level.enemyDiceSpawnNum = level.enemyDroneSpawnNum = level.enemyLaserSpawnNum = level.enemyBombSpawnNum = 200;
        using var h = new GameHarness([level]);
        int Alive() => h.Levels.spawnedEnemies.Count(e => e.Exists);

        h.Run(3f);
        Assert.Equal(LevelManager.MaxAliveEnemies, Alive());
        // Both counts match because at this slow speed no enemy has left the track after 3 s.
        Assert.Equal(LevelManager.MaxAliveEnemies, h.Levels.spawnedEnemies.Count);

        // Ten freed places are refilled within the second: the living count is back at the cap and
        // the list is ten longer, so waiting spawns are delayed and not dropped.
        foreach (var e in h.Levels.spawnedEnemies.Take(10)) Slashline.Engine.Core.SceneObject.Destroy(e);
        h.Run(1f);
        Assert.Equal(LevelManager.MaxAliveEnemies, Alive());
        Assert.Equal(LevelManager.MaxAliveEnemies + 10, h.Levels.spawnedEnemies.Count);
    }
}
