using System.Numerics;
using Kestrivane;

namespace Kestrivane;

/// <summary>
/// Deforms a blade body built by <see cref="BladeParts.BladeMesh"/> from the rotation of its bend
/// bone, so that turning the bone visibly bends the blade. The body is a tube of rings along the
/// rig's +y; rings below the bone stay straight, rings above it turn progressively toward the bone's
/// turn away from its rest pose, so the blade curves smoothly from the bone to the tip. Runs after
/// the blade's own frame update (it sits deeper in the blade's tree) and allocates nothing per frame.
/// </summary>
public sealed class BladeSkin : Behaviour
{
    /// <summary>The bend bone ("Bone03").</summary>
    public Transform bone = null!;
    /// <summary>The rig the body hangs in: the mesh is in its local space.</summary>
    public Transform rig = null!;
    /// <summary>How much more than the bone's own turn the tip takes; above 1 exaggerates the bend.</summary>
    public float bendGain = 1.35f;

    [RuntimeState] private Mesh mesh = null!;
    [RuntimeState] private Vector3[] bindPositions = [];
    [RuntimeState] private Vector3[] bindNormals = [];
    [RuntimeState] private Vector3[] positions = [];
    [RuntimeState] private Vector3[] normals = [];
    [RuntimeState] private int rings;
    [RuntimeState] private int ringSize;
    [RuntimeState] private float[] ringHeights = [];
    [RuntimeState] private Quaternion bindInverse;
    [RuntimeState] private Quaternion lastDelta = new(0, 0, 0, 0);

    /// <summary>The turn of the bone away from its rest pose, in rig space, as last applied.</summary>
    public Quaternion BendDelta => lastDelta;

    protected override void OnFirstFrame()
    {
        var mc = GetComponent<MeshComponent>()!;
        mesh = mc.Mesh!;
        bindPositions = (Vector3[])mesh.Positions.Clone();
        bindNormals = (Vector3[])mesh.Normals.Clone();
        positions = mesh.Positions;
        normals = mesh.Normals;
        ringSize = BladeParts.RingSegments + 1;
        rings = bindPositions.Length / ringSize;
        ringHeights = new float[rings];
        for (int i = 0; i < rings; i++) ringHeights[i] = bindPositions[i * ringSize].Y;
        bindInverse = Quaternion.Inverse(MathEx.Euler(LaserSword.RestBoneAngles));
        Deform();
    }

    protected override void OnUpdate() => Deform();

    private void Deform()
    {
        // The bone's turn in rig space, relative to its rest pose.
        var local = Quaternion.Inverse(rig.Rotation) * bone.Rotation;
        var delta = Quaternion.Normalize(local * bindInverse);
        if (delta.W < 0) delta = -delta;
        if (delta == lastDelta) return;
        lastDelta = delta;

        float pivot = bone.LocalPosition.Y;
        float top = ringHeights[rings - 1];
        float span = MathF.Max(top - pivot, 1e-4f);
        var spine = new Vector3(0, pivot, 0);
        var prevRot = Quaternion.Identity;
        float prevY = pivot;
        for (int r = 0; r < rings; r++)
        {
            float y = ringHeights[r];
            int first = r * ringSize;
            if (y <= pivot)
            {
                for (int k = 0; k < ringSize; k++)
                {
                    positions[first + k] = bindPositions[first + k];
                    normals[first + k] = bindNormals[first + k];
                }
                continue;
            }
            float f = MathF.Min((y - pivot) / span * bendGain, 1f);
            var rot = Quaternion.Slerp(Quaternion.Identity, delta, f);
            // Walk the spine along the mean direction of this step, so the body keeps its length.
            var stepRot = Quaternion.Slerp(prevRot, rot, 0.5f);
            spine += Vector3.Transform(new Vector3(0, y - prevY, 0), stepRot);
            prevRot = rot;
            prevY = y;
            for (int k = 0; k < ringSize; k++)
            {
                var b = bindPositions[first + k];
                positions[first + k] = spine + Vector3.Transform(new Vector3(b.X, 0, b.Z), rot);
                normals[first + k] = Vector3.Transform(bindNormals[first + k], rot);
            }
        }
        mesh.MarkModified();
    }
}
