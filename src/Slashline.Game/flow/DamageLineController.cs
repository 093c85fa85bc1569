using Slashline.Game;
using Slashline.Game.Combat;
using Slashline.Game.Effects;

namespace Slashline.Game.Flow;

/// <summary>The damage line behind the player: an enemy or beam that reaches it during play shakes the camera and breaks the combo.</summary>
public sealed class DamageLineController : Behaviour, IContactHandler
{
    public static DamageLineController? instance;

    protected override void OnCreate() => ClaimInstance(ref instance);

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("DamageLine OnTriggerEnter");
        Log.Info(other.Tag);
        // Under the game-over screen an enemy still on the track passes quietly: no shake, no miss.
        if (GameManager.instance is { gameState: GameManager.GameState.GameOver }) return;
        if (other.CompareTag(GameTags.Enemy) || other.CompareTag(GameTags.EnemySliced) || other.CompareTag(GameTags.LaserBeam))
        {
            CameraController.instance!.ShakeCamera();
            SwordController.instance!.Miss();
        }
    }
}
