namespace Slashline.Game.Effects;

/// <summary>
/// The screen-shake settings block: horizontal and vertical strength and speed of the shake. The
/// effect runs only while all three effective values are above zero; the camera controller
/// switches it with the block's enabled flag.
/// </summary>
public sealed class CameraShake : VolumeComponent
{
    [Tooltip("X軸方向の振動の強さです。")]
    public ClampedFloatParameter xPower = new(0f, 0f, 0.1f);

    [Tooltip("Y軸方向の振動の強さです。")]
    public ClampedFloatParameter yPower = new(0f, 0f, 0.1f);

    [Tooltip("振動のスピードです。")]
    public ClampedFloatParameter shakeSpeed = new(0f, 0f, 100f);

    public override bool IsActive() => xPower.Value > 0f && yPower.Value > 0f && shakeSpeed.Value > 0f;

    public override bool IsTileCompatible() => false;
}
