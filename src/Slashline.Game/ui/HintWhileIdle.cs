namespace Slashline.Game.UI;

/// <summary>
/// Fades the pointer hint out while the player drags. Until the player's first drag it comes back
/// once the pointer has been up for <see cref="idleSeconds"/>; after it, the player knows the move and
/// a hand swiping over the enemies would only hide them, so it comes back only as a reminder after
/// <see cref="remindSeconds"/> without a touch. Never while the wave's tally shows (<see cref="Quiet"/>
/// until <see cref="Wake"/>). The hint stays active throughout; only its group's opacity changes.
/// </summary>
public sealed class HintWhileIdle : Behaviour
{
    public float idleSeconds = 1.5f;
    public float remindSeconds = 8f;
    public float fadeSeconds = 0.25f;
    private UIGroup? group;
    [RuntimeState] private float idle;
    [RuntimeState] private bool dragged;
    [RuntimeState] private bool quiet;

    /// <summary>Whether the player has pressed since the hint first showed.</summary>
    public bool Dragged => dragged;

    /// <summary>The wave is done: no hint over its tally.</summary>
    public void Quiet() => quiet = true;

    /// <summary>A level has started: the hint may remind again (after the idle it waits for).</summary>
    public void Wake()
    {
        quiet = false;
        idle = 0f;
    }

    protected override void OnFirstFrame() => group = GetComponent<UIGroup>();

    protected override void OnUpdate()
    {
        if (group == null) return;
        float dt = Time.DeltaTime;
        bool held = Input.GetPointer(0);
        if (held) dragged = true;
        idle = held ? 0f : idle + dt;
        float wait = dragged ? remindSeconds : idleSeconds;
        float goal = held || quiet ? 0f : idle >= wait ? 1f : dragged ? 0f : group.Alpha;
        float step = fadeSeconds <= 0f ? 1f : dt / fadeSeconds;
        group.Alpha = goal > group.Alpha ? MathF.Min(goal, group.Alpha + step) : MathF.Max(goal, group.Alpha - step);
    }
}
