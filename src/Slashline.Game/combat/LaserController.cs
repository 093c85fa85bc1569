using System.Numerics;
using Slashline.Game;

namespace Slashline.Game.Combat;

/// <summary>
/// On a laser enemy's beam. Once the sword has sent the beam back (<see cref="isActive"/>), the beam
/// breaks every enemy and sets off every bomb it passes through.
/// </summary>
public sealed class LaserController : Behaviour, IContactHandler
{
    public bool isActive;

    public void OnTriggerEnter(Collider other)
    {
        // A beam sent back before the level was lost breaks nothing behind the game-over screen.
        if (!isActive || !SwordController.InPlay) return;
        if (other.CompareTag(GameTags.Enemy))
        {
            Log.Info("Laser Hit Enemy");
            var point = other.ClosestPointOnBounds(Transform.Position);
            // The beam cuts along its own path: a plane upright through the track's direction.
            if (SwordController.instance is { } sword)
            {
                sword.strikeNormal = Vector3.UnitX;
                sword.strikePoint = point;
            }
            other.GetComponent<EnemyController>()!.Hit(true, point);
        }
        else if (other.CompareTag(GameTags.Bomb))
        {
            other.GetComponent<EnemyController>()!.Bomb(false);
        }
    }
}
