using System.Numerics;
using Kestrivane;

namespace Slashline.Game.Combat;

/// <summary>
/// On the root of an enemy's broken copy: when the copy is made, its body (a copy of the enemy's own
/// mesh) is cut in two through the mesh slicer along the plane of the strike that broke the enemy
/// (<see cref="SwordController.strikeNormal"/>), so the player sees the swing's cut, caps lit. Both
/// halves become pieces of the copy with bodies and box colliders on the debris layer, parting along
/// the cut; the enemy's explosion then blows them apart with the hit's force, as it does any broken
/// copy's pieces. They shrink away before the copy is removed.
/// </summary>
public sealed class SwingCut : Behaviour
{
    public SceneObject? body;
    public Material? capMaterial;
    [Limits(0f, 20f), Tooltip("Speed with which the two halves part along the cut.")] public float partSpeed = 2.4f;
    [Limits(0f, 20f), Tooltip("Share of the enemy's speed toward the player that the halves keep.")] public float carry = 0.5f;
    [Limits(0.01f, 10f)] public float pieceMass = 0.4f;
    /// <summary>Seconds after which the halves start to shrink (the copy lives a second).</summary>
    public float shrinkFrom = 0.6f;
    public float shrinkSeconds = 0.35f;
    /// <summary>The speed toward the player of the enemy the copy replaces; set by the scene's enemy.</summary>
    public float enemySpeed = 4.5f;

    [RuntimeState] private SceneObject? left;
    [RuntimeState] private SceneObject? right;
    [RuntimeState] private Vector3 leftScale;
    [RuntimeState] private Vector3 rightScale;
    [RuntimeState] private float age;

    public SceneObject? Left => left;
    public SceneObject? Right => right;

    protected override void OnCreate()
    {
        if (body == null || capMaterial == null) return;
        var sword = SwordController.instance;
        var normal = sword != null ? sword.strikeNormal : Vector3.UnitX;
        // The cut goes through the body's middle: where the blade met it, the enemy had already moved on.
        var pieces = MeshSlicer.CutIntoPieces(body, body.Transform.Position, normal, capMaterial);
        if (pieces.Length < 2) return; // refused (a plane without direction): the slicer logged why
        left = pieces[0];
        right = pieces[1];
        right.Transform.SetParent(Transform, keepWorldPose: true);
        var forward = new Vector3(0f, 0f, -enemySpeed * carry);
        SetUp(left, forward - normal * partSpeed);
        SetUp(right, forward + normal * partSpeed);
        leftScale = left.Transform.LocalScale;
        rightScale = right.Transform.LocalScale;
    }

    private void SetUp(SceneObject piece, Vector3 velocity)
    {
        piece.Layer = GameLayers.Debris;
        piece.Tag = SceneObject.Untagged;
        var rb = piece.GetComponent<RigidBody>() ?? piece.AddComponent<RigidBody>();
        rb.Mass = pieceMass;
        rb.UseGravity = true;
        rb.Drag = 0.6f;
        rb.Velocity = velocity;
        rb.AngularVelocity = Vector3.Cross(velocity, Vector3.UnitY) * 1.5f;
        // A box around the half is shape enough to land on the track with, and about a tenth of a
        // hull's cost to make (the cut itself is cheaper than either).
        var mesh = piece.GetComponent<MeshComponent>()?.SharedMesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        var box = piece.AddComponent<BoxCollider>();
        box.Center = mesh.Bounds.Center;
        box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.02f));
    }

    protected override void OnUpdate()
    {
        if (left == null) return;
        age += Time.DeltaTime;
        if (age < shrinkFrom) return;
        float k = MathF.Max(0f, 1f - (age - shrinkFrom) / shrinkSeconds);
        if (left.Exists) left.Transform.LocalScale = leftScale * k;
        if (right != null && right.Exists) right.Transform.LocalScale = rightScale * k;
    }
}
