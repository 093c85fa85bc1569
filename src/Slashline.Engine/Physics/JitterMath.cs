using System.Numerics;
using Jitter2.LinearMath;
using Slashline.Engine.Core;

namespace Slashline.Engine.Physics;

/// <summary>
/// The one place where System.Numerics values become the simulation's math types and back.
/// Both use the same quaternion and vector conventions, so these are plain copies.
/// </summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this in JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    public static JBoundingBox ToJ(this Bounds b) => new(b.Min.ToJ(), b.Max.ToJ());

    public static Bounds ToBounds(this in JBoundingBox b) => Bounds.FromMinMax(b.Min.ToNumerics(), b.Max.ToNumerics());

    /// <summary>The matrix M with M·v = rotation(scale × (pre · v)), in the simulation's column-vector convention.</summary>
    public static JMatrix RotationScale(Quaternion rotation, Vector3 scale, Quaternion pre)
    {
        var c1 = Vector3.Transform(Vector3.Transform(Vector3.UnitX, pre) * scale, rotation).ToJ();
        var c2 = Vector3.Transform(Vector3.Transform(Vector3.UnitY, pre) * scale, rotation).ToJ();
        var c3 = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, pre) * scale, rotation).ToJ();
        return JMatrix.FromColumns(c1, c2, c3);
    }

    /// <summary>A symmetric matrix times a vector.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v) => new(
        m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
        m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
        m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
