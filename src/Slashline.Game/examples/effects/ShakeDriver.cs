using System.Collections;
using Slashline.Game.Effects;

namespace Slashline.Game.Examples;

/// <summary>Shakes the camera now and then, as misses and bombs do in the game.</summary>
public sealed class ShakeDriver : Behaviour
{
    public float firstShake = 0.3f;
    public float interval = 1.5f;

    protected override void OnFirstFrame() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        yield return new WaitSeconds(firstShake);
        while (true)
        {
            CameraController.instance!.ShakeCamera();
            yield return new WaitSeconds(interval);
        }
    }
}
