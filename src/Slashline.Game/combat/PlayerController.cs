using System.Numerics;
using Slashline.Game.Effects;
using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// Steers the player (who carries the sword) by dragging the primary pointer: each drag of more than
/// five pixels shifts and turns it in the drag's direction; on release it glides back to its start pose.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public static PlayerController? instance;

    [Limits(0f, 20f), Tooltip("Not read: the player holds its line (kept so that settings files naming it still load).")] public float moveForwardSpeed = 1f;
    [Limits(0f, 100f), Tooltip("Degrees turned per drag step; each level sets its own.")] public float rotationSpeed = 50f;
    [Limits(0f, 20f), Tooltip("Units per second a drag shifts the player; each level sets its own.")] public float moveSpeed = 2f;
    public AudioClip? swingSound;
    private Vector3 startPosition;
    private bool isDragging;
    private Vector3 initialPosition;
    private Quaternion initialRotation;
    private AudioSource? audioSource;
#pragma warning disable CS0414 // the swing sound has no behaviour yet; the flag is kept for it
    private bool isPlayingSound;
#pragma warning restore CS0414
    [Limits(0.05f, 5f), Tooltip("Multiplies the level's rotation speed.")] public float rotationSensitivity = 1f;
    // The pointer at the end of the last frame, where this frame's steps start their share of its move.
    private Vector2 framePointer;
    private bool framePointerKnown;

    /// <summary>Pointer movements up to this many pixels since the last sample do not steer.</summary>
    public const float DragThreshold = 5f;

    /// <summary>
    /// How far past the level's spawn area a drag may carry the player, in world units. The sword
    /// then still meets every enemy (its middle is at the player), and a long drag cannot take it, and
    /// the camera that follows it, off the screen, where it would strike nothing until the release.
    /// </summary>
    public const float ReachMargin = 0.5f;

    // Where a drag may take the player (world x and y), set from the level at each load.
    [RuntimeState] private Vector2 reachMin = new(float.NegativeInfinity);
    [RuntimeState] private Vector2 reachMax = new(float.PositiveInfinity);

    /// <summary>The lower left corner of where a drag may take the player.</summary>
    public Vector2 ReachMin => reachMin;
    /// <summary>The upper right corner of where a drag may take the player.</summary>
    public Vector2 ReachMax => reachMax;

    /// <summary>Before the game's first-frame step, which loads the first level and restores this pose.</summary>
    public override int FirstFrameOrder => -100;

    protected override void OnCreate() => ClaimInstance(ref instance);

    protected override void OnFirstFrame()
    {
        initialPosition = Transform.Position;
        initialRotation = Transform.Rotation;
        audioSource = GetComponent<AudioSource>();
    }

    public void Init()
    {
        Transform.Position = initialPosition;
        Transform.Rotation = initialRotation;
        var levels = LevelManager.instance!;
        rotationSpeed = levels.currentLevel.playerRotationSpeed;
        moveSpeed = levels.currentLevel.playerMoveSpeed;
        var rest = new Vector2(initialPosition.X, initialPosition.Y);
        reachMin = Vector2.Min(rest, new Vector2(levels.minEnemySpawnPositionX, levels.minEnemySpawnPositionY) - new Vector2(ReachMargin));
        reachMax = Vector2.Max(rest, new Vector2(levels.maxEnemySpawnPositionX, levels.maxEnemySpawnPositionY) + new Vector2(ReachMargin));
        levels.playerSwordEffect1.SetActive(levels.currentLevel.enablePlayerSwordEffect1);
        levels.playerSwordEffect2.SetActive(levels.currentLevel.enablePlayerSwordEffect2);
    }

    protected override void OnUpdate()
    {
        bool playing = GameManager.instance!.gameState == GameManager.GameState.Playing;
        if (playing && Input.GetPointerDown(0))
        {
            var p = Input.PointerPosition;
            startPosition = new Vector3(p.X, p.Y, 0f);
            isDragging = true;
        }
        // A release ends the drag in any state: one missed on the clear screen would leave the sword
        // following the pointer into the next level with no button held.
        if (Input.GetPointerUp(0)) isDragging = false;
        framePointer = Input.PointerPosition;
        framePointerKnown = true;
    }

    /// <summary>
    /// The pointer as a physics step sees it. The pointer is sampled once a frame, and a slow frame runs
    /// several steps: each step takes its share of the way from the last frame's pointer to this one's,
    /// so a drag sweeps the sword through the same poses at any frame rate instead of one jump a frame.
    /// </summary>
    private Vector2 StepPointer()
    {
        var now = Input.PointerPosition;
        float f = Scene!.Clock.PhysicsStepFraction;
        if (!framePointerKnown || f >= 1f) return now;
        return framePointer + (now - framePointer) * f;
    }

    protected override void OnPhysicsStep()
    {
        // A hit's short freeze holds the sword too; the drag goes on from where the pointer is after it.
        if (!HitStop.Frozen) Move();
    }

    private void Move()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        if (!isDragging)
        {
            var current = t.Position;
            var target = new Vector3(initialPosition.X, initialPosition.Y, current.Z);
            float k = Math.Clamp(dt * moveSpeed, 0f, 1f);
            t.Position = current + (target - current) * k;
            t.Rotation = MathEx.Slerp(t.Rotation, initialRotation, dt * rotationSpeed);
            isPlayingSound = false;
            return;
        }

        var pp = StepPointer();
        var p = new Vector3(pp.X, pp.Y, 0f);
        var delta = p - startPosition;
        float m = delta.Length();
        if (m <= DragThreshold) return;
        var direction = new Vector2(delta.X / m, delta.Y / m);
        // At the edge of the reach the part of the drag that points outward neither moves nor turns
        // the player: held against the edge, the sword would otherwise spin on the spot.
        var from = t.Position;
        if ((from.X >= reachMax.X && direction.X > 0f) || (from.X <= reachMin.X && direction.X < 0f)) direction.X = 0f;
        if ((from.Y >= reachMax.Y && direction.Y > 0f) || (from.Y <= reachMin.Y && direction.Y < 0f)) direction.Y = 0f;
        t.Translate(new Vector3(direction.X, direction.Y, 0f) * dt * moveSpeed);
        var at = t.Position;
        t.Position = new Vector3(Math.Clamp(at.X, reachMin.X, reachMax.X), Math.Clamp(at.Y, reachMin.Y, reachMax.Y), at.Z);
        float turn = rotationSpeed * rotationSensitivity;
        t.Rotate(Vector3.UnitX, -(direction.Y * turn));
        t.Rotate(Vector3.UnitY, direction.X * turn);
        var e = t.EulerAngles;
        e.X = ClampAngle(e.X, 0f, 180f);
        t.EulerAngles = e;
        startPosition = p;
    }

    private float ClampAngle(float angle, float min, float max)
    {
        if (angle > 180f) angle -= 360f;
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    /// <summary>Whether a drag is under way (read by the autoplay bot and tests).</summary>
    internal bool IsDragging => isDragging;
}
