namespace Slashline.Game.UI;

/// <summary>
/// A screen's opening, each time it becomes active: its dim (the child named "Dim") falls at once
/// over what was on screen, the rest fades in from <see cref="FirstAlpha"/> over <see cref="openSeconds"/>, and no button under it
/// takes a press until <see cref="acceptSeconds"/> have passed. Taps meant for the play or the tally
/// before it would otherwise land on a button the player has not seen; a press that went down before
/// then does not count on its release either (the buttons were not there to be pressed).
/// </summary>
public sealed class ScreenOpening : Behaviour
{
    [Limits(0f, 2f), Tooltip("Seconds the screen's panel takes to fade in.")]
    public float openSeconds = 0.3f;
    [Limits(0f, 3f), Tooltip("Seconds from the opening before the screen's buttons take a press.")]
    public float acceptSeconds = 0.8f;

    /// <summary>The panel's opacity on the opening's first frame.</summary>
    public const float FirstAlpha = 0.4f;

    private UIGroup? group;
    private readonly List<UIGroup> panel = new();
    [RuntimeState] private float age = -1f;

    /// <summary>Seconds since the screen opened; below zero before its first opening.</summary>
    public float Age => age;

    /// <summary>Whether the buttons take presses: open long enough.</summary>
    public bool AcceptsPresses => age >= acceptSeconds;

    protected override void OnCreate()
    {
        if (SceneObject.ActiveInHierarchy) Begin();
    }

    protected override void OnActivityChanged(bool activeAndEnabled)
    {
        if (activeAndEnabled) Begin();
    }

    protected override void OnUpdate()
    {
        if (age < 0f) return;
        age += Time.DeltaTime;
        Apply();
    }

    /// <summary>
    /// Gives the screen and each part of it but the dim a UI group to fade and gate: called once the
    /// screen is built with every part (the end card's button comes last), before it first opens.
    /// </summary>
    public void Prepare()
    {
        group = GetComponent<UIGroup>() ?? SceneObject.AddComponent<UIGroup>();
        panel.Clear();
        for (int i = 0; i < SceneObject.ChildCount; i++)
        {
            var child = SceneObject.GetChild(i);
            if (child.Name == "Dim") continue;
            panel.Add(child.GetComponent<UIGroup>() ?? child.AddComponent<UIGroup>());
        }
    }

    private void Begin()
    {
        age = 0f;
        Apply();
    }

    private void Apply()
    {
        if (group == null) return;
        group.Interactable = AcceptsPresses;
        float t = openSeconds <= 0f ? 1f : Math.Clamp(age / openSeconds, 0f, 1f);
        // The panel is partly there from the opening's first frame: from nothing, that frame showed
        // only the dim, a blank flash between the play screen and this one.
        float alpha = FirstAlpha + (1f - FirstAlpha) * (1f - (1f - t) * (1f - t));
        foreach (var g in panel) g.Alpha = alpha;
    }
}
