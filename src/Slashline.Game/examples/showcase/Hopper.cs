using System.Numerics;

namespace Slashline.Game.Examples;

/// <summary>Hops its object between two spots forever and bursts its sparks on every landing.</summary>
public sealed class Hopper : Behaviour
{
    public ParticleSystem? Sparks;
    public Vector3 Offset = new(1.8f, 0, 0);
    private Vector3 a, b;
    private bool toB = true;

    protected override void OnFirstFrame()
    {
        a = Transform.Position;
        b = a + Offset;
        Hop();
    }

    private void Hop()
    {
        var end = toB ? b : a;
        toB = !toB;
        Tween.Jump(Transform, end, 0.9f, 1, 0.8f).SetEase(Ease.InOutSine).OnComplete(() =>
        {
            Sparks?.Emit(30);
            Hop();
        });
    }
}
