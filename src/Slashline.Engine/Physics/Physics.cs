using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// The physics queries and settings of the current scene: gravity, line tests against a layer mask
/// and the collision matrix between layers. Each scene has its own <see cref="PhysicsWorld"/>; these
/// calls reach the current scene's.
/// </summary>
public static class Physics
{
    private static PhysicsWorld World => Scene.Current.GetSystem<PhysicsWorld>();

    /// <summary>Gravity of the current scene's world, (0, −9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Tests the straight line from <paramref name="from"/> to <paramref name="to"/> against the
    /// colliders on the layers of <paramref name="layerMask"/>, triggers included, and reports the
    /// nearest hit. A line that starts inside a collider hits it at its start.
    /// </summary>
    public static bool LineTest(Vector3 from, Vector3 to, out LineHit hit, int layerMask = Layers.All) =>
        World.LineTest(from, to, out hit, layerMask);

    /// <summary>Tests the line without asking for the hit.</summary>
    public static bool LineTest(Vector3 from, Vector3 to, int layerMask = Layers.All) =>
        World.LineTest(from, to, out _, layerMask);

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (collide and report triggers); every pair does by default.</summary>
    public static void SetLayersCollide(int a, int b, bool collide) => World.SetLayersCollide(a, b, collide);

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch.</summary>
    public static bool LayersCollide(int a, int b) => World.LayersCollide(a, b);
}
