namespace Slashline.Game.UI;

/// <summary>
/// Fades the pointer hint out while the player drags and back in once the pointer has been up for
/// <see cref="idleSeconds"/>: a hand swiping over the track while the player is already slashing
/// only hides the enemies. The hint stays active throughout; only its group's opacity changes.
/// </summary>
public sealed class HintWhileIdle : Behaviour
{
    public float idleSeconds = 1.5f;
    public float fadeSeconds = 0.25f;
    private UIGroup? group;
    [RuntimeState] private float idle;

    protected override void OnFirstFrame() => group = GetComponent<UIGroup>();

    protected override void OnUpdate()
    {
        if (group == null) return;
        float dt = Time.DeltaTime;
        idle = Input.GetPointer(0) ? 0f : idle + dt;
        float goal = Input.GetPointer(0) ? 0f : idle >= idleSeconds ? 1f : group.Alpha;
        float step = fadeSeconds <= 0f ? 1f : dt / fadeSeconds;
        group.Alpha = goal > group.Alpha ? MathF.Min(goal, group.Alpha + step) : MathF.Max(goal, group.Alpha - step);
    }
}
