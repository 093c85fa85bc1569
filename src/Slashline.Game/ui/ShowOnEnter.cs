namespace Slashline.Game.UI;

/// <summary>Shows <see cref="target"/> each time this object becomes active again (the clear screen's rays).</summary>
public sealed class ShowOnEnter : Behaviour
{
    public SceneObject? target;

    protected override void OnCreate() => Show();

    protected override void OnActivityChanged(bool activeAndEnabled)
    {
        if (activeAndEnabled) Show();
    }

    private void Show()
    {
        if (target != null && target.Exists) target.SetActive(true);
    }
}
