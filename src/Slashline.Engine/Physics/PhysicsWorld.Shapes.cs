using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

// The colliders' shapes: which body each collider belongs to, and the simulated shapes made from its geometry.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> scratchColliders = new();
    private readonly List<JVector> scratchPoints = new();

    private void QueueCollidersBelow(SceneObject o)
    {
        scratchColliders.Clear();
        CollectColliders(o, scratchColliders);
        foreach (var c in scratchColliders)
            if (c.State is { } s && !s.Queued)
            {
                s.Queued = true;
                dirtyColliders.Add(s);
            }
    }

    private static void CollectColliders(SceneObject o, List<Collider> into)
    {
        foreach (var c in o.Components)
            if (c is Collider col && !c.Destroyed) into.Add(col);
        for (int i = 0; i < o.ChildCount; i++)
        {
            var child = o.GetChild(i);
            // A child with its own rigid body keeps its colliders.
            if (child.GetComponent<RigidBody>() != null) continue;
            CollectColliders(child, into);
        }
    }

    /// <summary>Moves a collider's shapes to the body it belongs to now (or out of the simulation), remaking them when its geometry changed.</summary>
    private void RehomeCollider(ColliderState s)
    {
        var c = s.Collider;
        bool alive = c.Exists && c.Scene == Scene;
        BodyState? target = null;
        if (alive && c.IsActiveAndEnabled)
        {
            var rb = FindBody(c);
            if (rb != null)
            {
                if (rb.State is { InWorld: true } bs) target = bs;
            }
            else target = s.Body is { IsStaticHolder: true } holder ? holder : new BodyState(null, c.Transform);
        }

        bool remake = s.GeometryDirty || s.Layer != c.SceneObject.Layer || s.IsTrigger != c.IsTrigger || (c is MeshCollider mc && mc.BuiltVersion != (mc.Mesh?.Version ?? -1));
        if (target != null && target == s.Body && !remake && s.Shapes.Count > 0)
        {
            bool wantQuery = s.IsTrigger || target.IsKinematic;
            if (wantQuery && s.QueryIndex < 0) AddQuery(s);
            else if (!wantQuery && s.QueryIndex >= 0) RemoveQuery(s);
            return;
        }

        var old = s.Body;
        DetachShapes(s);
        if (old is { IsStaticHolder: true } && old != target && old.InWorld) LeaveBody(old);

        if (!alive)
        {
            s.Removed = true;
            c.State = null;
            int i = colliders.IndexOf(s);
            if (i >= 0)
            {
                colliders[i] = colliders[^1];
                colliders.RemoveAt(colliders.Count - 1);
            }
            return;
        }
        if (target == null) return;

        if (target.IsStaticHolder && !target.InWorld) EnterBody(target);
        s.IsTrigger = c.IsTrigger;
        s.Layer = c.SceneObject.Layer;
        if (remake || s.Shapes.Count == 0)
        {
            try
            {
                BuildShapes(s, target);
            }
            catch (Exception e)
            {
                // A shape the simulation refuses leaves this collider out, not the whole world.
                s.Shapes.Clear();
                Scene.ReportHookError(c, e);
            }
        }
        AttachShapes(s, target);
        s.GeometryDirty = false;
    }

    private static RigidBody? FindBody(Collider c)
    {
        // The nearest switched-on rigid body on the collider's object or a parent.
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    private void DetachShapes(ColliderState s)
    {
        var b = s.Body;
        if (b == null) return;
        if (b.Jb != null)
            foreach (var sh in s.Shapes)
            {
                shapeById.Remove(sh.ShapeId);
                if (sh.RigidBody != null) b.Jb.RemoveShape(sh, MassInertiaUpdateMode.Preserve);
            }
        b.Colliders.Remove(s);
        b.MassDirty = true;
        s.Body = null;
        if (s.QueryIndex >= 0) RemoveQuery(s);
    }

    private void AttachShapes(ColliderState s, BodyState b)
    {
        s.Body = b;
        b.Colliders.Add(s);
        Place(s, b);
        foreach (var sh in s.Shapes)
        {
            b.Jb!.AddShape(sh, MassInertiaUpdateMode.Preserve);
            shapeById[sh.ShapeId] = sh;
        }
        b.MassDirty = true;
        ApplyMaterial(b);
        if (s.IsTrigger || b.IsKinematic) AddQuery(s);
        if (!b.IsDynamic) b.Jb!.SetActivationState(true);
    }

    /// <summary>Makes the collider's shapes from its geometry, in its own unscaled local space.</summary>
    private void BuildShapes(ColliderState s, BodyState target)
    {
        s.Shapes.Clear();
        var c = s.Collider;
        switch (c)
        {
            case BoxCollider box:
                {
                    var size = Vector3.Max(Vector3.Abs(box.Size), new Vector3(1e-4f));
                    s.Shapes.Add(new ColliderShape(new BoxShape(size.ToJ()), s));
                    break;
                }
            case SphereCollider sphere:
                s.Shapes.Add(new ColliderShape(new SphereShape(MathF.Max(MathF.Abs(sphere.Radius), 1e-4f)), s));
                break;
            case CapsuleCollider cap:
                s.Shapes.Add(new ColliderShape(new CapsuleShape(MathF.Max(cap.EffectiveRadius, 1e-4f), cap.CylinderLength), s));
                break;
            case MeshCollider mesh:
                BuildMeshShapes(s, mesh, target);
                break;
        }
    }

    private void BuildMeshShapes(ColliderState s, MeshCollider mc, BodyState target)
    {
        var mesh = mc.Mesh;
        mc.BuiltVersion = mesh?.Version ?? -1;
        if (mesh == null || mesh.VertexCount == 0) return;
        var tris = mesh.Triangles;
        bool convex = mc.Convex || target.IsDynamic || tris.Length < 3;
        if (!mc.Convex && target.IsDynamic && !mc.WarnedConcave)
        {
            mc.WarnedConcave = true;
            Scene.Log.Warning($"MeshCollider on '{mc.Name}': a dynamic body needs a convex collider; its convex hull is used");
        }
        if (convex)
        {
            scratchPoints.Clear();
            var seen = new HashSet<Vector3>();
            foreach (var p in mesh.Positions)
                if (seen.Add(p)) scratchPoints.Add(p.ToJ());
            if (scratchPoints.Count < 4 || !Thicken(scratchPoints))
            {
                // Points on one line: a thin box around them keeps the collider usable.
                s.Shapes.Add(new ColliderShape(ThinBox(scratchPoints), s));
                return;
            }
            RigidBodyShape hull;
            try
            {
                if (scratchPoints.Count > 96)
                {
                    // Many points: sample the hull's surface instead of searching every vertex on every query.
                    var sampled = ShapeHelper.SampleHull(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchPoints), 3);
                    hull = new PointCloudShape(sampled);
                }
                else hull = new PointCloudShape(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchPoints));
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or ArithmeticException)
            {
                // The simulation refuses hulls it finds too thin (a near-flat cut sliver): a thin box
                // in the points' own plane keeps the piece solid, so it still lands and crosses lines.
                if (!mc.WarnedHull)
                {
                    mc.WarnedHull = true;
                    Scene.Log.Warning($"MeshCollider on '{mc.Name}': the physics refused its hull ({e.Message}); a thin box is used");
                }
                hull = ThinBox(scratchPoints);
            }
            s.Shapes.Add(new ColliderShape(hull, s));
            return;
        }
        var verts = new JVector[mesh.VertexCount];
        var pos = mesh.Positions;
        for (int i = 0; i < verts.Length; i++) verts[i] = pos[i].ToJ();
        var tm = new TriangleMesh(verts, tris);
        for (int i = 0; i < tm.Indices.Length; i++) s.Shapes.Add(new ColliderShape(new TriangleShape(tm, i), s));
    }

    /// <summary>
    /// A box around the points along their own longest and widest directions, at least a millimetre
    /// thick on every side: the stand-in for a hull too thin to simulate.
    /// </summary>
    private static RigidBodyShape ThinBox(List<JVector> points)
    {
        var p0 = points.Count > 0 ? points[0].ToNumerics() : Vector3.Zero;
        var u = Vector3.UnitX;
        float best = 0f;
        foreach (var q in points)
        {
            var d = q.ToNumerics() - p0;
            if (d.LengthSquared() > best) { best = d.LengthSquared(); u = d; }
        }
        u = best > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitX;
        // Any direction across u to start from, then the widest one across it among the points.
        var v = Vector3.Cross(u, MathF.Abs(u.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        best = 0f;
        foreach (var q in points)
        {
            var d = q.ToNumerics() - p0;
            d -= u * Vector3.Dot(d, u);
            if (d.LengthSquared() > best) { best = d.LengthSquared(); v = d; }
        }
        v = Vector3.Normalize(v);
        var w = Vector3.Cross(u, v);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in points)
        {
            var d = q.ToNumerics() - p0;
            var local = new Vector3(Vector3.Dot(d, u), Vector3.Dot(d, v), Vector3.Dot(d, w));
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        if (points.Count == 0) min = max = Vector3.Zero;
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var mid = (min + max) * 0.5f;
        var centre = p0 + u * mid.X + v * mid.Y + w * mid.Z;
        // Columns are the box's axes in the collider's frame.
        var basis = new JMatrix(u.X, v.X, w.X, u.Y, v.Y, w.Y, u.Z, v.Z, w.Z);
        return new TransformedShape(new BoxShape(size.ToJ()), centre.ToJ(), basis);
    }

    /// <summary>
    /// Gives points that lie in one plane (a flat cut sliver, a quad) a thickness of a millimetre, so
    /// that their hull is a solid; false when they lie on one line.
    /// </summary>
    private static bool Thicken(List<JVector> points)
    {
        var p0 = points[0].ToNumerics();
        Vector3 p1 = p0;
        float best = 0f;
        foreach (var q in points)
        {
            float d = Vector3.DistanceSquared(q.ToNumerics(), p0);
            if (d > best) { best = d; p1 = q.ToNumerics(); }
        }
        float extent = MathF.Sqrt(best);
        if (extent < 1e-6f) return false;
        var axis = (p1 - p0) / extent;
        Vector3 p2 = p0;
        best = 0f;
        foreach (var q in points)
        {
            var v = q.ToNumerics() - p0;
            float d = (v - axis * Vector3.Dot(v, axis)).LengthSquared();
            if (d > best) { best = d; p2 = q.ToNumerics(); }
        }
        if (MathF.Sqrt(best) < 1e-6f * MathF.Max(1f, extent)) return false;
        var n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
        float depth = 0f;
        foreach (var q in points) depth = MathF.Max(depth, MathF.Abs(Vector3.Dot(q.ToNumerics() - p0, n)));
        if (depth > 1e-5f * MathF.Max(1f, extent)) return true;
        int count = points.Count;
        var half = (n * 5e-4f).ToJ();
        for (int i = 0; i < count; i++)
        {
            var q = points[i];
            points.Add(q - half);
            points[i] = q + half;
        }
        return true;
    }
}
