using System.Numerics;
using Kestrivane;
using Slashline.Game;

namespace Kestrivane;

/// <summary>
/// How the game's laser blade cuts enemies. The sword's solid collider knocks an "EnemySliced" enemy
/// down (it falls, and keeps travelling toward the clear line); the blade cuts it in two along the
/// swing as it passes. The enemy itself stays the counted half: it keeps its tag, its controller and
/// its layer, with a hull collider for its half. The new half is debris: untagged, on the debris
/// layer (which touches only the track, so neither the sword, the blade nor the lines see it), and
/// removed after a while. So every sliced enemy is still counted exactly once, by the clear line.
/// The blade leaves the pieces to <see cref="SetUpPieces"/>, so each gets its tag, layer and
/// colliders once.
/// </summary>
public static class GameSlicing
{
    /// <summary>Seconds the cut-off half lies on the track.</summary>
    public const float DebrisLifetime = 2.5f;
    /// <summary>Speed with which the two halves part along the cut.</summary>
    public const float PartSpeed = 1.6f;

    /// <summary>Makes an enemy kind one that the sword knocks down and the blade cuts.</summary>
    public static SpawnTemplate MakeSliceable(SpawnTemplate enemy)
    {
        enemy.Root.Tag = GameTags.EnemySliced;
        return enemy;
    }

    /// <summary>The lit face of a cut: hot, glowing orange, whatever was cut.</summary>
    public static Material CapMaterial()
    {
        var cap = new Material("Lit", "Sliced Face") { Color = new Color(1f, 0.62f, 0.34f) };
        cap.EnableKeyword("_EMISSION");
        cap.SetColor(ShaderProperty.EmissionColor, new Color(0.9f, 0.3f, 0.06f));
        return cap;
    }

    public static void Configure(LaserSword blade)
    {
        var cap = CapMaterial();
        blade.slicedMaterial = cap;
        var physics = new PhysicsMaterial { Name = "Sliced", DynamicFriction = 0.5f, StaticFriction = 0.6f, Bounciness = 0.2f };
        blade.slicedPhysicMaterial = physics;
        blade.setUpPieces = (enemy, half) => SetUpPieces(enemy, half, physics);
    }

    /// <summary>The blade's piece set-up: the enemy stays the counted half, the new half becomes debris.</summary>
    public static void SetUpPieces(SceneObject enemy, SceneObject half, PhysicsMaterial? physics)
    {
        // The enemy keeps its tag and layer: it is the object that was cut.
        half.Tag = SceneObject.Untagged;
        half.Layer = GameLayers.Debris;
        var rbEnemy = enemy.GetComponent<RigidBody>() ?? enemy.AddComponent<RigidBody>();
        var rbHalf = half.GetComponent<RigidBody>() ?? half.AddComponent<RigidBody>();

        // A plane that only grazed the enemy can leave its own half empty; it still needs a shape to
        // cross the clear line with, so it takes a small sphere instead of an empty hull.
        var mesh = enemy.GetComponent<MeshComponent>()?.SharedMesh;
        if (mesh == null || mesh.VertexCount == 0) enemy.AddComponent<SphereCollider>().Radius = 0.2f;
        else LaserSword.AddHullCollider(enemy).Material = physics;
        LaserSword.AddHullCollider(half).Material = physics;
        SceneObject.Destroy(half, DebrisLifetime);

        var apart = Centre(half) - Centre(enemy);
        apart = apart.LengthSquared() > 1e-8f ? Vector3.Normalize(apart) : Vector3.UnitX;
        rbHalf.Velocity = rbEnemy.Velocity + apart * PartSpeed;
        rbHalf.AngularVelocity = rbEnemy.AngularVelocity + Vector3.Cross(apart, Vector3.UnitY) * 4f;
        rbEnemy.Velocity -= apart * PartSpeed * 0.5f;
    }

    private static Vector3 Centre(SceneObject o)
    {
        var mesh = o.GetComponent<MeshComponent>()?.SharedMesh;
        return mesh == null || mesh.VertexCount == 0 ? o.Transform.Position : o.Transform.TransformPoint(mesh.Bounds.Center);
    }
}
