using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Slashline.Game.AdShell;
using Slashline.Game.Combat;
using Slashline.Game.Effects;
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Settings;

namespace Slashline.Game.Tests.Harness;

/// <summary>
/// The game scene, built headless, stepped with a fixed frame of one physics step (0.02 s), with
/// pointer input injected through the scene's input and the log kept in memory.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 0.02f;

    public Scene Scene { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// The game scene with the shipped settings, or with <paramref name="levels"/> as its level table.
    /// Unless <paramref name="shippedStakes"/>, the rules are tested apart from what ends a level or the
    /// ad early, or holds the enemies: the sword is drawn from the start, a level cannot be lost by
    /// misses, the end card does not open by time, and hits do not freeze the action.
    /// </summary>
    public GameHarness(IEnumerable<LevelData>? levels = null, int seed = 1, Action<LevelManager>? configure = null,
        RuntimePlatform platform = RuntimePlatform.Desktop, string? settingsJson = null, bool shippedStakes = false)
    {
        var settings = settingsJson != null ? SettingsLoader.Parse(settingsJson, "test.json") : SettingsLoader.LoadDefault();
        Scene = HeadlessGame.Build(settings, seed, "game-test", platform, Log);
        if (levels != null) Levels.levels = levels.ToList();
        if (!shippedStakes)
        {
            Sword.GetComponent<SwordSheath>()!.untilFirstTouch = false;
            MissLimit.allowedMisses = 0;
            EndCardOpener.secondsBeforeEndCard = 0f;
            HitStop.instance!.seconds = 0f;
        }
        configure?.Invoke(Levels);
    }

    public MissLimit MissLimit => Scene.Find("MissLimit")!.GetComponent<MissLimit>()!;
    public EndCardAfterLevels EndCardOpener => Scene.Find("EndCardCanvas")!.GetComponent<EndCardAfterLevels>()!;

    public GameManager Game => GameManager.instance!;
    public LevelManager Levels => LevelManager.instance!;
    public PlayerController Player => PlayerController.instance!;
    public SwordController Sword => SwordController.instance!;
    public GameClearLineController ClearLine => GameClearLineController.instance!;
    public LightTargetController LightTarget => LightTargetController.instance!;

    public float Time => Scene.Clock.GameTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds) => Step((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="maxSeconds"/>; false on timeout.</summary>
    public bool RunUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        int frames = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            eachFrame?.Invoke();
            Step();
        }
        return done();
    }

    public IEnumerable<EnemyController> LiveEnemies =>
        Levels.spawnedEnemies.Where(o => o.Exists).Select(o => o.GetComponent<EnemyController>()!);

    /// <summary>Spawns a copy of an enemy template at a position, as the spawn routine does, and lists it.</summary>
    public EnemyController SpawnEnemy(SpawnTemplate template, Vector3 position)
    {
        var o = Scene.Spawn(template);
        o.Transform.Position = position;
        var e = o.GetComponent<EnemyController>()!;
        e.playerLineTransform = Levels.playerLineTransform;
        Levels.spawnedEnemies.Add(o);
        return e;
    }

    public int CountLines(string line) => Log.Count(line);

    public IEnumerable<string> Errors => Log.Errors;

    public void Dispose() => Scene.Dispose();

    /// <summary>A level row with nothing to spawn and the given player speeds.</summary>
    public static LevelData EmptyLevel(int number = 1, float moveSpeed = 2f, float rotationSpeed = 50f) => new()
    {
        levelNumber = number,
        enemyMoveSpeedMultiplier = 1f,
        playerMoveSpeed = moveSpeed,
        playerRotationSpeed = rotationSpeed,
        enemySpawnPointZ = 28f,
    };

    /// <summary>
    /// One cube from close by (<paramref name="spawnZ"/>): it reaches the player at once, and the level
    /// clears the clear line's wait after it passes.
    /// </summary>
    public static LevelData OneCubeLevel(int number = 1, float spawnZ = 5f)
    {
        var l = EmptyLevel(number);
        l.enemyCubeSpawnNum = 1;
        l.enemyCubeSpawnInterval = 0.1f;
        l.enemySpawnPointZ = spawnZ;
        return l;
    }

    /// <summary>The shipped settings file's text, for tests that change one value of it.</summary>
    public static string ShippedSettingsText() => File.ReadAllText(SettingsLoader.DefaultPath);
}

/// <summary>Calls the engine's contact hooks of a behaviour directly, for rules that do not depend on how the contact arose.</summary>
public static class Hooks
{
    public static void TriggerEnter(Behaviour b, Collider other) =>
        Invoke(b, "OnTriggerEnter", other);

    public static void CollisionBegin(Behaviour b, Collider other, Vector3 point)
    {
        var thisCollider = b.GetComponent<Collider>()!;
        var collision = new Collision(other, [new ContactPoint(point, Vector3.UnitZ, 0f, thisCollider, other)], Vector3.Zero);
        Invoke(b, "OnCollisionBegin", collision);
    }

    private static void Invoke(Behaviour b, string name, object arg)
    {
        var m = b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!;
        try
        {
            m.Invoke(b, [arg]);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // As the engine does: an escaping exception is reported in the log.
            b.Scene!.ReportHookError(b, e.InnerException);
        }
    }

    /// <summary>Reads a private field.</summary>
    public static T Field<T>(object o, string name) =>
        (T)o.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(o)!;
}
