using System.Numerics;
using Jitter2.LinearMath;

namespace Slashline.Engine.Physics;

// Poses: bodies moved to their transforms before the step and dynamic ones written back after it,
// and each collider's shapes placed in its body's frame.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Moves every simulated body to its transform where game code moved it: static and kinematic
    /// bodies follow their transforms, a dynamic body moved through its transform is teleported
    /// (keeping its velocity); colliders whose pose within their body or whose scale changed are placed again.
    /// </summary>
    private void SyncTransforms(float dt, bool checkLayers)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.Jb!;
            if (Parkable(b))
            {
                // Nothing can move it or touch it: it sleeps where it is and is put at its
                // transform when that changes (see Unpark).
                b.Parked = true;
                if (jb.IsActive) jb.SetActivationState(false);
                continue;
            }
            if (b.Parked) Unpark(b);
            var t = b.Follow;
            var pos = t.Position;
            var rot = t.Rotation;
            bool moved = pos != b.LastPos || rot != b.LastRot;
            if (b.IsDynamic) b.PreStepVelocity = jb.Velocity.ToNumerics();
            if (b.IsKinematic && dt > 0f)
            {
                b.MeasuredVelocity = (pos - b.StepPos) / dt;
                b.MeasuredAngularVelocity = AngularVelocityBetween(b.StepRot, rot, dt);
            }
            if (dt > 0f)
            {
                b.StepPos = pos;
                b.StepRot = rot;
            }
            for (int k = 0; k < b.Colliders.Count; k++)
            {
                var c = b.Colliders[k];
                if (checkLayers && c.Layer != c.Collider.SceneObject.Layer)
                {
                    MarkDirty(c, geometry: false);
                    continue;
                }
                var ct = c.Collider.Transform;
                if (ct.LossyScale != c.Scale) PlaceAgain(c, b);
                else if (ct != t)
                {
                    var inv = Quaternion.Inverse(rot);
                    var relPos = Vector3.Transform(ct.Position - pos, inv);
                    var relRot = Quaternion.Normalize(inv * ct.Rotation);
                    if (!Near(relPos, c.RelPos) || !Near(relRot, c.RelRot)) PlaceAgain(c, b);
                }
            }
            if (dt > 0f) b.Sweep = moved ? (pos - b.LastPos) / dt : Vector3.Zero;
            if (!moved) continue;
            MoveBody(b, pos, rot);
            b.LastPos = pos;
            b.LastRot = rot;
        }
        if (treeStale)
        {
            // Shapes that left their margins go back into the tree (with new margins) before the
            // simulation looks for pairs.
            treeStale = false;
            world.DynamicTree.Update(false, dt);
        }
        // Layer changes found above take effect before the step.
        Flush();
    }

    // Shapes moved in place since the tree last put back the ones that left their margins.
    private bool treeStale;

    /// <summary>
    /// Puts a body at its transform's pose. The simulation's pose setters take every shape out of
    /// its tree and put it back, on every move; here a shape is only marked moved, and the tree puts
    /// back the ones that left the margin it keeps around them (which the transform's velocity
    /// stretches in the direction of the move) once all bodies are moved. The rest is what the
    /// setters do: the body's contacts are found again and it wakes.
    /// </summary>

    private void MoveBody(BodyState b, Vector3 pos, Quaternion rot)
    {
        var jb = b.Jb!;
        var jpos = (pos + Vector3.Transform(b.ComLocal, rot)).ToJ();
        // A dynamic body's world inertia turns with it, and a solid static body wakes what it runs
        // into: only the setters do those.
        if ((b.IsDynamic && rot != b.LastRot) || (b.IsStaticHolder && !b.OnlyTriggers))
        {
            if (rot != b.LastRot)
            {
                jb.Data.Position = jpos;
                jb.Orientation = rot.ToJ();
            }
            else jb.Position = jpos;
            return;
        }
        jb.Data.Position = jpos;
        if (rot != b.LastRot) jb.Data.Orientation = rot.ToJ();
        jb.ClearContactCache();
        // A static body holding triggers touches nothing in the simulation: there is nothing to wake.
        if (!b.IsStaticHolder) jb.SetActivationState(true);
        var tree = world.DynamicTree;
        for (int k = 0; k < b.Colliders.Count; k++)
        {
            var shapes = b.Colliders[k].Shapes;
            for (int j = 0; j < shapes.Count; j++)
            {
                var sh = shapes[j];
                if (!tree.IsActive(sh))
                {
                    if (b.IsStaticHolder) tree.ActivateProxy(sh);
                    else
                    {
                        // Asleep until the step, so the tree does not track it: put back now, as the setters do.
                        tree.Update(sh);
                        continue;
                    }
                }
                treeStale = true;
            }
        }
    }

    /// <summary>
    /// A dynamic body with every motion locked and no collider (a part held in place until a hit
    /// frees it) can neither move in the simulation nor touch anything: moving it with its
    /// transform on every step, and writing that back, is work without effect.
    /// </summary>
    private static bool Parkable(BodyState b) =>
        b.IsDynamic && b.Colliders.Count == 0 && b.Component!.Locks == RigidBodyLocks.All;

    /// <summary>Puts a parked body back at its transform and wakes it, once it may move or touch.</summary>
    private void Unpark(BodyState b)
    {
        if (!b.Parked || Parkable(b)) return;
        b.Parked = false;
        var t = b.Follow;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos != b.LastPos || rot != b.LastRot)
        {
            MoveBody(b, pos, rot);
            b.LastPos = pos;
            b.LastRot = rot;
        }
        b.Jb!.SetActivationState(true);
    }

    private void PlaceAgain(ColliderState c, BodyState b)
    {
        Place(c, b);
        if (b.IsDynamic) b.MassDirty = true;
        structureDirty = true;
        if (!b.IsStaticHolder) b.Jb!.SetActivationState(true);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / dt);
    }

    /// <summary>Writes the pose of every awake dynamic body that may move back to its transform.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // A pinned body is where its transform put it: writing that back only rounds it.
            if (!b.IsDynamic || b.Parked || b.IsPinned) continue;
            var jb = b.Jb!;
            if (!jb.IsActive) continue;
            var rot = jb.Orientation.ToNumerics();
            var pos = jb.Position.ToNumerics() - Vector3.Transform(b.ComLocal, rot);
            var t = b.Follow;
            t.Position = pos;
            t.Rotation = rot;
            b.LastPos = t.Position;
            b.LastRot = t.Rotation;
        }
    }

    /// <summary>Places the collider's shapes in its body's frame from the current transforms (scale included).</summary>
    private static void Place(ColliderState s, BodyState b)
    {
        var ct = s.Collider.Transform;
        var ft = b.Follow;
        Vector3 relPos;
        Quaternion relRot;
        if (ct == ft)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else
        {
            var inv = Quaternion.Inverse(ft.Rotation);
            relPos = Vector3.Transform(ct.Position - ft.Position, inv);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
        }
        var scale = ct.LossyScale;
        s.RelPos = relPos;
        s.RelRot = relRot;
        s.Scale = scale;
        s.Placements++;
        // A collider scaled to nothing (a blade shown from zero) stays a tiny solid, not a point.
        scale = new Vector3(AtLeast(scale.X), AtLeast(scale.Y), AtLeast(scale.Z));
        ShapeFrame(s.Collider, out var center, out var pre);
        var m = JitterMath.RotationScale(relRot, scale, pre);
        var t = (relPos + Vector3.Transform(center * scale, relRot) - b.ComLocal).ToJ();
        foreach (var sh in s.Shapes)
        {
            sh.Transformation = m;
            sh.Translation = t;
        }
    }

    private static float AtLeast(float v) => MathF.Abs(v) >= 1e-4f ? v : (v < 0f ? -1e-4f : 1e-4f);

    /// <summary>The centre of a collider's shape and the turn that takes the simulation's shape axes to the collider's.</summary>
    private static void ShapeFrame(Collider c, out Vector3 center, out Quaternion pre)
    {
        pre = Quaternion.Identity;
        switch (c)
        {
            case BoxCollider box: center = box.Center; break;
            case SphereCollider sphere: center = sphere.Center; break;
            case CapsuleCollider cap:
                center = cap.Center;
                // The simulation's capsules lie along y.
                if (cap.Direction == 0) pre = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                else if (cap.Direction == 2) pre = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default: center = Vector3.Zero; break;
        }
    }
}
