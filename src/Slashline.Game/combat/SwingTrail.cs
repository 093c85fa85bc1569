namespace Slashline.Game.Combat;

/// <summary>
/// A trail behind the swing: emitters spread along the blade leave short-lived glowing sparks where
/// the blade has been, as many as its speed calls for; a resting sword leaves none.
/// </summary>
public sealed class SwingTrail : Behaviour
{
    public SwordController? sword;
    public List<ParticleSystem> emitters = new();
    [Limits(0f, 1000f), Tooltip("Sparks per second, per emitter, per unit of the sword's speed.")]
    public float perUnitOfSpeed = 28f;
    [Limits(0f, 100f), Tooltip("Speed under which the blade leaves no trail.")]
    public float minSpeed = 0.6f;
    public float maxRate = 260f;

    protected override void OnUpdate()
    {
        if (sword == null) return;
        float speed = sword.Velocity.Length();
        float rate = speed < minSpeed ? 0f : MathF.Min(maxRate, speed * perUnitOfSpeed);
        foreach (var e in emitters) e.EmissionRate = rate;
    }
}
