
namespace Slashline.Game.Examples;

/// <summary>Plays the burst and its chime at a steady beat.</summary>
public sealed class BurstTimer : Behaviour
{
    public float Every = 1.5f;
    private float wait = 0.3f;

    protected override void OnUpdate()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait += Every;
        GetComponent<ParticleSystem>()?.Play();
        GetComponent<AudioSource>()?.Play();
    }
}
