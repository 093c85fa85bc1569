using Slashline.Game;
using Slashline.Game.Combat;
using Slashline.Game.Effects;

namespace Slashline.Game.Flow;

/// <summary>The damage line behind the player: an enemy or beam that reaches it shakes the camera and breaks the combo.</summary>
public sealed class DamageLineController : Behaviour, IContactHandler
{
    public static DamageLineController? instance;

    protected override void OnCreate() => ClaimInstance(ref instance);

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("DamageLine OnTriggerEnter");
        Log.Info(other.Tag);
        if (other.CompareTag(GameTags.Enemy) || other.CompareTag(GameTags.EnemySliced) || other.CompareTag(GameTags.LaserBeam))
        {
            CameraController.instance!.ShakeCamera();
            SwordController.instance!.Miss();
        }
    }
}
