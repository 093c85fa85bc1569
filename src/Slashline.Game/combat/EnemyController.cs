using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// Every enemy's behaviour: moves toward the player each physics step, lights up near the player
/// line, and reacts when struck: a hit (breaks apart or falls), a bounce (a beam sent back) or a
/// bomb going off. Reactions score through the level table and raise the combo.
/// </summary>
public sealed class EnemyController : Behaviour
{
    [Limits(0.5f, 30f), Tooltip("Units per second the enemy comes down the track, before the level's multiplier.")] public float moveForwardSpeed = 1f;
    public Transform? playerLineTransform;
    public SpawnTemplate? enemyLinePrefab;
    public SpawnTemplate? brokenEnemyPrefab;
    [Limits(0f, 100f), Tooltip("Strength of the push that blows a broken enemy apart.")] public float breakForce = 2f;
    [Limits(0f, 50f), Tooltip("Distance before the player line at which the enemy lights up and shows its line.")] public float enemyLineDistance = 2f;
    [Limits(-10000, 10000), Tooltip("Points a hit gives (negative: taken away).")] public int score = 10;
    /// <summary>Raised when a hit destroys the enemy: a strike that breaks it apart, or its own blast.</summary>
    public DesignerEvent onDestroyingHit = new();
    private bool isHit;
    private bool isBounce;
#pragma warning disable CS0414 // kept for the enemy line, which nothing reads yet
    private bool isShowLine;
#pragma warning restore CS0414
    private bool isShowLight;
    private bool isBroken;
    private SceneObject? enemyLine;

    // Kept by the clear line so that every enemy counts exactly once: on arrival, or when it leaves
    // play before it could arrive.
    [RuntimeState] internal bool hasReachedClearLine;
    [RuntimeState] internal bool hasDepartureCounted;

    /// <summary>Seconds a destroying hit leaves the invisible enemy (and its flying pieces) in play.</summary>
    public const float HitRemovalDelay = 1f;
    /// <summary>Seconds a bomb stays after going off.</summary>
    public const float BombRemovalDelay = 0.5f;
    /// <summary>Seconds the broken copy lives.</summary>
    public const float BrokenCopyLifetime = 1f;

    protected override void OnFirstFrame() => Light(false);

    protected override void OnPhysicsStep()
    {
        if (!hasReachedClearLine && !hasDepartureCounted && GameClearLineController.instance is { } line && line.IsOutOfReach(Transform.Position))
        {
            // Past the clear line without being counted: count it now so the level can still end.
            Destroy();
            return;
        }
        // A hit's short freeze holds every enemy where it is.
        if (!HitStop.Frozen) Transform.Translate(new Vector3(0f, 0f, -moveForwardSpeed * Time.DeltaTime));
        if (enemyLinePrefab != null && !isShowLight) ShowLight();
    }

    private void ShowLight()
    {
        if (Transform.Position.Z > playerLineTransform!.Position.Z + enemyLineDistance) return;
        Light(true);
        isShowLight = true;
    }

    private void Light(bool isShow)
    {
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            if (child.Name == "Light") child.SetActive(isShow);
        }
    }

    public void Bounce()
    {
        if (isBounce) return;
        moveForwardSpeed = -moveForwardSpeed;
        isBounce = true;
        PlayEffects();
        LevelManager.instance!.AddScore(score);
        SwordController.instance!.Combo();
    }

    public void Hit(bool isDestroy, Vector3 collisionPoint)
    {
        if (isHit) return;
        isHit = true;
        if (isDestroy)
        {
            var renderer = GetComponent<MeshRenderer>();
            if (renderer != null) renderer.Enabled = false;
        }
        else
        {
            var body = GetComponent<RigidBody>();
            if (body != null)
            {
                body.UseGravity = true;
                body.ClearLocks();
            }
        }
        PlayEffects();
        if (isDestroy)
        {
            BreakCube(collisionPoint);
            Explosion(collisionPoint);
            CallLater(nameof(Destroy), HitRemovalDelay);
        }
        LevelManager.instance!.AddScore(score);
        SwordController.instance!.Combo();
        if (isDestroy) onDestroyingHit.Raise();
    }

    public void Bomb(bool addScore)
    {
        if (isHit) return;
        isHit = true;
        PlayEffects();
        CallLater(nameof(Destroy), BombRemovalDelay);
        if (addScore) LevelManager.instance!.AddScore(score);
        onDestroyingHit.Raise();
    }

    // The first particle effect, then the first sound source, of the enemy's active hierarchy.
    private void PlayEffects()
    {
        GetComponentInChildren<ParticleSystem>()!.Play();
        GetComponentInChildren<AudioSource>()!.Play();
    }

    private void Destroy()
    {
        // Removed by its own reaction: if it never reached the clear line, it counts now.
        GameClearLineController.instance!.CountDeparture(this);
        if (enemyLine != null && enemyLine.Exists) SceneObject.Destroy(enemyLine);
        SceneObject.Destroy(SceneObject);
    }

    private void BreakCube(Vector3 collisionPoint)
    {
        var o = SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            Log.Info("child.name: " + child.Name);
            if (!child.Name.Contains("Cube", StringComparison.Ordinal)) continue;
            var body = child.GetComponent<RigidBody>()!;
            body.ClearLocks();
            body.AddExplosionForce(breakForce, collisionPoint, 1f, 0f, ForceMode.Impulse);
            float x = SharedRandom.Range(0, 360);
            float y = SharedRandom.Range(0, 360);
            float z = SharedRandom.Range(0, 360);
            body.AddTorque(new Vector3(x, y, z), ForceMode.Force);
        }
    }

    private void Explosion(Vector3 collisionPoint)
    {
        if (brokenEnemyPrefab == null || isBroken) return;
        isBroken = true;
        var copy = Scene!.Spawn(brokenEnemyPrefab, Transform.Position, Quaternion.Identity);
        foreach (var body in copy.GetComponentsInChildren<RigidBody>())
        {
            body.ClearLocks();
            body.AddExplosionForce(breakForce, collisionPoint, 1f, 0.1f, ForceMode.Impulse);
        }
        SceneObject.Destroy(copy, BrokenCopyLifetime);
    }

    public void CreateEnemyLine()
    {
        var line = playerLineTransform!;
        var p = Transform.Position;
        if (p.Z > line.Position.Z + enemyLineDistance) return;
        enemyLine = Scene!.Spawn(enemyLinePrefab!, new Vector3(p.X, p.Y, line.Position.Z), Quaternion.Identity);
        enemyLine.Transform.SetParent(line, keepWorldPose: true);
        isShowLine = true;
    }

    public void UpdateEnemyLine()
    {
        float d = Transform.Position.Z - playerLineTransform!.Position.Z;
        if (d < 0f)
        {
            SceneObject.Destroy(enemyLine);
            return;
        }
        float f = 1f - d / enemyLineDistance;
        enemyLine!.GetComponent<UIGroup>()!.Alpha = f;
        for (int i = 0; i < enemyLine.ChildCount; i++)
        {
            var child = enemyLine.GetChild(i);
            if (child.Name == "Circle" || child.Name == "Square") child.Transform.LocalScale = new Vector3(0.01f * f);
        }
    }

    /// <summary>Whether a hit or a bomb has already happened (for tests and the autoplay bot).</summary>
    internal bool IsHit => isHit;
    internal bool IsBounced => isBounce;
}
