namespace Slashline.Game.Effects;

/// <summary>Test keys for a model's animations: "s" plays ShutDown, "w" WakeUp, "d" Destroyed.</summary>
public class AnimContr : Behaviour
{
    /// <summary>The animator on this object; looked up before the first frame.</summary>
    public Animator? anim;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        // Several keys in one frame play in this order, so the last one stays.
        if (Input.GetKeyDown("s")) anim!.Play("ShutDown");
        if (Input.GetKeyDown("w")) anim!.Play("WakeUp");
        if (Input.GetKeyDown("d")) anim!.Play("Destroyed");
    }
}
