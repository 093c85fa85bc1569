using System.Numerics;
using Slashline.Game.Content;
using Slashline.Game.Scenes;

namespace Slashline.Game.Examples;

/// <summary>
/// Tosses sliceable shapes (tagged for the blade) up from either side so that they arc through the
/// blade's reach, every few seconds, and keeps the floor tidy: pieces are removed some seconds
/// after a cut, and the oldest whole shapes go when there are too many.
/// </summary>
public sealed class SliceDropper : Behaviour
{
    public float interval = 1.9f;
    public float firstDrop = 0.4f;
    /// <summary>How far to either side of the dropper the shapes start.</summary>
    public float side = 1.25f;
    /// <summary>The throw, for a shape starting on the right (mirrored on the left).</summary>
    public Vector3 throwVelocity = new(-1.5f, 5.3f, 0f);
    public string sliceTag = "Player";
    public float pieceLifetime = 14f;
    public PhysicsMaterial? physicsMaterial;

    [RuntimeState] private float clock;
    [RuntimeState] private int dropped;
    [RuntimeState] private readonly List<SceneObject> live = new();

    /// <summary>The whole shapes in play, oldest first.</summary>
    public IReadOnlyList<SceneObject> Live => live;

    private static readonly Color[] Colors =
    [
        new(0.95f, 0.35f, 0.3f), new(0.98f, 0.78f, 0.25f), new(0.35f, 0.85f, 0.45f),
        new(0.55f, 0.45f, 0.95f), new(0.95f, 0.5f, 0.8f),
    ];

    protected override void OnFirstFrame() => clock = interval - firstDrop;

    protected override void OnUpdate()
    {
        clock += Time.DeltaTime;
        if (clock < interval) return;
        clock = 0f;
        Drop();
    }

    /// <summary>Drops one shape now.</summary>
    public SceneObject Drop()
    {
        // A concave bracket and a holed frame among the convex shapes, so cuts show caps that a
        // fan could not make.
        int kind = dropped % 5;
        var color = Colors[dropped % Colors.Length];
        dropped++;
        var o = new SceneObject(kind switch { 0 => "Crate", 1 => "Orb", 2 => "Drum", 3 => "Bracket", _ => "Frame" }) { Tag = sliceTag };
        var mesh = kind switch
        {
            0 => Primitives.Cube(0.34f),
            1 => Primitives.Sphere(0.2f, 20, 14),
            2 => Primitives.Cylinder(0.16f, 0.38f, 20),
            3 => SliceableMeshes.LPrism(0.38f, 0.2f),
            _ => SliceableMeshes.Frame(0.38f, 0.2f, 0.14f),
        };
        o.AddComponent<MeshComponent>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", o.Name) { Color = color };
        Collider c = kind switch
        {
            1 => o.AddComponent<SphereCollider>(),
            2 => o.AddComponent<CapsuleCollider>(),
            _ => o.AddComponent<BoxCollider>(),
        };
        switch (c)
        {
            case BoxCollider b: b.Center = mesh.Bounds.Center; b.Size = mesh.Bounds.Size; break;
            case SphereCollider s: s.Radius = 0.2f; break;
            case CapsuleCollider k: k.Radius = 0.16f; k.Height = 0.38f; break;
        }
        c.Material = physicsMaterial;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1f;
        float dir = dropped % 2 == 0 ? 1f : -1f;
        o.Transform.Position = Transform.TransformPoint(new Vector3(side * dir, 0, 0));
        o.Transform.Rotation = MathEx.Euler(SharedRandom.Range(0f, 360f), SharedRandom.Range(0f, 360f), 0f);
        Scene!.Place(o);
        var v = throwVelocity * new Vector3(dir, 1f, 1f) + new Vector3(SharedRandom.Range(-0.2f, 0.2f), SharedRandom.Range(-0.3f, 0.3f), 0);
        rb.Velocity = Transform.TransformDirection(v);
        rb.AngularVelocity = new Vector3(SharedRandom.Range(-2f, 2f), SharedRandom.Range(-2f, 2f), SharedRandom.Range(-2f, 2f));

        live.Add(o);
        live.RemoveAll(static s => !s.Exists);
        if (live.Count > 6)
        {
            SceneObject.Destroy(live[0]);
            live.RemoveAt(0);
        }
        return o;
    }

    /// <summary>
    /// Bound to the blade's slice event: pushes the two pieces apart along the cut, keeps them
    /// spinning and removes them after a while.
    /// </summary>
    public void OnSliced(SceneObject piece0, SceneObject piece1)
    {
        var rb0 = piece0.GetComponent<RigidBody>();
        var rb1 = piece1.GetComponent<RigidBody>();
        if (rb0 != null && rb1 != null)
        {
            var c0 = Centre(piece0);
            var c1 = Centre(piece1);
            var apart = c1 - c0;
            apart = apart.LengthSquared() > 1e-8f ? Vector3.Normalize(apart) : Vector3.UnitX;
            var v = rb0.Velocity;
            rb1.Velocity = v + apart * 1.2f;
            rb0.Velocity = v - apart * 1.2f;
            rb1.AngularVelocity = rb0.AngularVelocity + new Vector3(SharedRandom.Range(-3f, 3f), SharedRandom.Range(-3f, 3f), SharedRandom.Range(-3f, 3f));
        }
        live.Remove(piece0);
        SceneObject.Destroy(piece0, pieceLifetime);
        SceneObject.Destroy(piece1, pieceLifetime);
    }

    private static Vector3 Centre(SceneObject o)
    {
        var mesh = o.GetComponent<MeshComponent>()?.SharedMesh;
        return mesh == null ? o.Transform.Position : o.Transform.TransformPoint(mesh.Bounds.Center);
    }
}
