using System.Numerics;
using Slashline.Game.Flow;

namespace Slashline.Game.Combat;

/// <summary>
/// A trigger just behind the player. An enemy that crosses it unstruck has got past: it stops being
/// drawn (so it does not slide under the camera and fill the lower screen on its way to the lines
/// behind), and, when it will count as a miss, a <see cref="missMarker"/> marks where it got through.
/// Nothing here changes the game: the enemy keeps moving and its colliders still reach both lines.
/// </summary>
public sealed class PassLine : Behaviour, IContactHandler
{
    public SpawnTemplate? missMarker;
    /// <summary>Depth at which the marker shows the point of passing: the sword's plane, in view.</summary>
    public float markerZ;

    public void OnTriggerEnter(Collider other)
    {
        var enemy = other.GetComponent<EnemyController>();
        if (enemy == null || enemy.IsHit || enemy.IsBounced) return;
        bool miss = other.Tag switch
        {
            "Enemy" or "EnemySliced" => true,
            "LaserBeam" => other.GetComponent<LaserController>() is { isActive: false },
            _ => false,
        };
        if (!miss && !other.CompareTag("Bomb")) return;

        var o = enemy.SceneObject;
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>()) r.Enabled = false;
        foreach (var l in o.GetComponentsInChildren<Light>()) l.Enabled = false;
        // Under the game-over screen a passing enemy is no miss (the damage line lets it by): no ring.
        if (miss && missMarker != null && GameManager.instance is not { gameState: GameManager.GameState.GameOver })
        {
            var p = o.Transform.Position;
            Scene!.Spawn(missMarker, new Vector3(p.X, p.Y, markerZ), Quaternion.Identity);
        }
    }
}
