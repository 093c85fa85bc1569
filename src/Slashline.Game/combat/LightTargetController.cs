namespace Slashline.Game.Combat;

/// <summary>
/// An invisible marker that sweeps from a start point to an end point; every rise of the combo
/// restarts the sweep, faster the higher the combo. Line lights glow as it passes them.
/// </summary>
public sealed class LightTargetController : Behaviour
{
    public static LightTargetController? instance;

    public Transform startPosition = null!;
    public Transform endPosition = null!;
    [Limits(0.01f, 50f), Tooltip("Seconds of the light target's sweep at no combo.")] public float minMoveSpeed = 3f;
    [Limits(0.01f, 50f), Tooltip("Seconds of the sweep at the highest combo.")] public float maxMoveSpeed = 0.2f;
    [Limits(1f, 1000f), Tooltip("The combo at which the sweep is fastest.")] public float maxSpeedCombo = 20f;
    private TweenHandle? tween;
    private float moveSpeed;

    protected override void OnCreate() => ClaimInstance(ref instance);

    protected override void OnFirstFrame()
    {
        Transform.Position = endPosition.Position;
        moveSpeed = minMoveSpeed;
    }

    public void ChangeSpeed()
    {
        float t = Math.Clamp(SwordController.instance!.combo / maxSpeedCombo, 0f, 1f);
        moveSpeed = minMoveSpeed + (maxMoveSpeed - minMoveSpeed) * t;
        tween?.Kill();
        Move();
    }

    private void Move()
    {
        Transform.Position = startPosition.Position;
        tween = Tween.Move(Transform, endPosition.Position, moveSpeed);
    }

    /// <summary>The duration of the next sweep, in seconds.</summary>
    internal float SweepDuration => moveSpeed;
}
