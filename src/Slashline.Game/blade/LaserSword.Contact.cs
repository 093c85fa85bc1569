using System.Numerics;

namespace Kestrivane;

// What the blade does when something touches it: designer events, the clash of two blades (sound
// and a flare where the other blade crosses this one), and cutting a sliceable object along the
// plane the blade swept through it.
public sealed partial class LaserSword
{
    private void TriggerEnter(Collider coll)
    {
        OnContactEnter?.Raise(coll);

        var other = coll.SceneObject;
        if (other.Layer == laserLayerIndex) PlayInstant(clipHit);

        if (slicing && other.Tag == sliceTag)
        {
            var mid = (laserTrans.Position + origin.Position) * 0.5f;
            collStartPoint = coll.ClosestPointOnBounds(mid);
            RecordEntry(coll, collStartPoint);
            OnSliceStart?.Raise(collStartPoint);
            PlayInstant(clipHit);
        }
    }

    private void TriggerStay(Collider coll)
    {
        OnContactStay?.Raise(coll);

        if (coll.SceneObject.Layer != laserLayerIndex) return;
        if (LineTestOthers() && contactLensFlare != null)
        {
            if (!contactLensFlare.Enabled) contactLensFlare.Enabled = true;
            contactLensFlare.Brightness = SharedRandom.Range(lensMin, lensMax);
            contactLensFlare.Transform.Position = rHit.Point;
        }
    }

    private void TriggerExit(Collider coll)
    {
        OnContactExit?.Raise(coll);

        var touched = coll.SceneObject;
        if (touched.Layer == laserLayerIndex && contactLensFlare != null) contactLensFlare.Enabled = false;

        if (!slicing || touched.Tag != sliceTag) return;
        // Each object is cut on its own way through the blade: without an entry of its own there
        // is no plane to cut it on.
        if (!entries.Remove(coll, out var entry)) return;

        collStartPoint = entry;
        collEndPoint_1 = laserTrans.Position;
        collEndPoint_2 = origin.Position;
        var a = collStartPoint;
        var b = collEndPoint_1;
        var c = collEndPoint_2;
        var n = CutNormal(a, b, c);
        // An entry on the blade's own line (a touch with no sweep) spans no plane: a glancing
        // touch, not a cut, so it leaves the object whole without troubling the slicer.
        if (n == Vector3.Zero) return;

        var capMaterial = slicedMaterial
            ?? touched.GetComponent<MeshRenderer>()?.SharedMaterial
            ?? throw new InvalidOperationException($"'{touched.Name}' has no renderer to take a cap material from");

        var anchor = new Vector3((a.X + b.X + c.X) / 3f, (a.Y + b.Y + c.Y) / 3f, (a.Z + b.Z + c.Z) / 3f);
        var pieces = MeshSlicer.CutIntoPieces(touched, anchor, n, capMaterial);
        if (pieces.Length < 2) return; // refused (a plane without direction): the slicer said why
        var piece0 = pieces[0];
        var piece1 = pieces[1];

        if (setUpPieces != null) setUpPieces(piece0, piece1);
        else SetUpPieces(touched, piece0, piece1);

        OnSliceEnd?.Raise(piece0, piece1);

        SceneObject.Destroy(coll);
    }

    /// <summary>
    /// Remembers where <paramref name="coll"/> entered. Colliders destroyed inside the blade never
    /// leave it, so their entries are dropped here rather than kept for good.
    /// </summary>
    private void RecordEntry(Collider coll, Vector3 point)
    {
        if (entries.Count >= 8)
        {
            staleEntries.Clear();
            foreach (var c in entries.Keys)
                if (!c.Exists) staleEntries.Add(c);
            foreach (var c in staleEntries) entries.Remove(c);
        }
        entries[coll] = point;
    }

    /// <summary>The pieces as the "Slice" switches say: the touched object's layer and tag (or none), bodies, hull colliders.</summary>
    private void SetUpPieces(SceneObject touched, SceneObject piece0, SceneObject piece1)
    {
        piece0.Layer = touched.Layer;
        piece1.Layer = touched.Layer;

        if (sliceablePieces)
        {
            piece0.Tag = touched.Tag;
            piece1.Tag = touched.Tag;
        }
        else
        {
            piece0.Tag = SceneObject.Untagged;
            piece1.Tag = SceneObject.Untagged;
        }

        if (attachRigidBodies)
        {
            if (piece0.GetComponent<RigidBody>() == null) piece0.AddComponent<RigidBody>();
            if (piece1.GetComponent<RigidBody>() == null) piece1.AddComponent<RigidBody>();
        }

        if (attachColliders)
        {
            var c0 = AddHullCollider(piece0);
            var c1 = AddHullCollider(piece1);
            if (slicedPhysicMaterial != null)
            {
                c1.Material = slicedPhysicMaterial;
                c0.Material = slicedPhysicMaterial;
            }
        }
    }

    /// <summary>
    /// The line test along this blade's segment against the blade layer. Our line tests report a
    /// collider that the line starts in, and this blade's own volume holds its whole segment, so
    /// "Laser" steps off the blade layer for the test: the hit is where another blade crosses ours.
    /// </summary>
    private bool LineTestOthers()
    {
        var self = laserTrans.SceneObject;
        int layer = self.Layer;
        bool own = laserLayerIndex >= 0 && layer == laserLayerIndex;
        if (own) self.Layer = Layers.Default;
        try
        {
            return Physics.LineTest(laserTrans.Position, origin.Position, out rHit, laserLayerMask);
        }
        finally
        {
            if (own) self.Layer = layer;
        }
    }

    /// <summary>The unit normal of the plane through three points; zero when they span no plane.</summary>
    internal static Vector3 CutNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var cross = Vector3.Cross(b - a, c - a);
        float len = cross.Length();
        return len <= 0.00001f ? Vector3.Zero : cross / len;
    }

    /// <summary>A convex collider around a piece's own mesh.</summary>
    internal static MeshCollider AddHullCollider(SceneObject piece)
    {
        var mc = piece.AddComponent<MeshCollider>();
        mc.Mesh = piece.GetComponent<MeshComponent>()?.SharedMesh;
        mc.Convex = true;
        return mc;
    }
}
