using System.Collections;

namespace Slashline.Game.Effects;

/// <summary>
/// The camera's handle on two post-processing settings: the bloom and the screen shake.
/// <see cref="ShakeCamera"/> raises the bloom to 1 for good and switches the shake on for 0.3 s.
/// It does not move the camera.
/// </summary>
public class CameraController : Behaviour
{
    public static CameraController? instance;

    /// <summary>The player. Kept as configuration; no movement reads it.</summary>
    public Transform? player;
    /// <summary>Kept as configuration; nothing reads it.</summary>
    public float cameraOffsetZ = -10f;
    /// <summary>The scene's volume; its profile holds a bloom block and a <see cref="CameraShake"/> block.</summary>
    public Volume? postProcessVolume;

    private Bloom? bloom;
    private CameraShake? cameraShake;

    private const float ShakeSeconds = 0.3f;

    protected override void OnCreate() => ClaimInstance(ref instance);

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        var profile = postProcessVolume!.Profile!;
        bloom = profile.TryGet<Bloom>(out var b) ? b : null;
        cameraShake = profile.TryGet<CameraShake>(out var s) ? s : null;
        // No shake shows until the first ShakeCamera; a profile without the block fails here.
        cameraShake!.Active = false;
    }

    /// <summary>Raises the bloom to intensity 1 (it stays there) and shakes the picture for 0.3 s.</summary>
    public void ShakeCamera()
    {
        bloom!.Intensity.Value = 1f;
        StartRoutine(Shake());
    }

    private IEnumerator Shake()
    {
        if (cameraShake == null) yield break;
        // Another shake is running: let it have this frame, then go on regardless.
        if (cameraShake.Active) yield return null;
        cameraShake.Active = true;
        Log.Info("CameraShake.active: " + (cameraShake.Active ? "True" : "False"));
        yield return new WaitSeconds(ShakeSeconds);
        cameraShake.Active = false;
        Log.Info("CameraShake.active: " + (cameraShake.Active ? "True" : "False"));
    }
}
