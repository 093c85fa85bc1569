using System.Numerics;

namespace Slashline.Game.UI;

/// <summary>
/// A hand that taps on a button once its screen has shown for <see cref="idleSeconds"/> without a
/// press: it invites a player who has stopped back in (the game-over screen's RETRY, which would
/// otherwise wait unasked until the end card). It fades out while the pointer is held and starts its
/// wait again each time the screen shows. Only its group's opacity and the hand's place change.
/// </summary>
public sealed class TapHint : Behaviour
{
    [Tooltip("Seconds the screen waits for a press before the hand shows.")]
    public float idleSeconds = 3f;
    public float fadeSeconds = 0.25f;
    [Tooltip("Taps a second.")]
    public float tapRate = 1.25f;
    [Tooltip("How far the hand dips on a tap, in the canvas's units.")]
    public float tapDepth = 18f;
    public Transform? hand;
    private UIGroup? group;
    private Vector3 rest;
    [RuntimeState] private float idle;

    /// <summary>Whether the hand shows (partly faded in counts).</summary>
    public bool Showing => group is { Alpha: > 0f };

    protected override void OnFirstFrame()
    {
        group = GetComponent<UIGroup>();
        if (hand != null) rest = hand.LocalPosition;
        Restart();
    }

    protected override void OnActivityChanged(bool activeAndEnabled)
    {
        if (activeAndEnabled) Restart();
    }

    private void Restart()
    {
        idle = 0f;
        if (group != null) group.Alpha = 0f;
    }

    protected override void OnUpdate()
    {
        if (group == null) return;
        float dt = Time.DeltaTime;
        bool held = Input.GetPointer(0);
        idle = held ? 0f : idle + dt;
        float goal = !held && idle >= idleSeconds ? 1f : 0f;
        float step = fadeSeconds <= 0f ? 1f : dt / fadeSeconds;
        group.Alpha = goal > group.Alpha ? MathF.Min(goal, group.Alpha + step) : MathF.Max(goal, group.Alpha - step);
        // A quick press and a slower lift: the fingertip dips onto the button, then rises.
        if (hand != null)
        {
            float phase = (idle - idleSeconds) * tapRate;
            float dip = phase <= 0f ? 0f : MathF.Pow(MathF.Max(0f, MathF.Sin(phase * MathF.Tau)), 2f);
            hand.LocalPosition = rest - new Vector3(0f, dip * tapDepth, 0f);
        }
    }
}
