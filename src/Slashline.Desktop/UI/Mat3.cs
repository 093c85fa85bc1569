using System.Numerics;

namespace Slashline.Desktop.UI;

/// <summary>
/// A 3 x 3 matrix in column-vector form (p' = M p) for the plane-to-pixel maps of UI drawing:
/// affine for screen canvases, projective (a homography) for world canvases seen in perspective.
/// </summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public Mat3(Vector3 r0, Vector3 r1, Vector3 r2)
    {
        R0 = r0;
        R1 = r1;
        R2 = r2;
    }

    public static Mat3 Identity => new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    /// <summary>The column form of a System.Numerics (row-vector) 2D affine matrix.</summary>
    public static Mat3 FromAffine(in Matrix3x2 m) => new(new(m.M11, m.M21, m.M31), new(m.M12, m.M22, m.M32), Vector3.UnitZ);

    public static Mat3 Scale(float s) => new(new(s, 0, 0), new(0, s, 0), Vector3.UnitZ);

    public static Mat3 operator *(in Mat3 a, in Mat3 b)
    {
        var c0 = new Vector3(b.R0.X, b.R1.X, b.R2.X);
        var c1 = new Vector3(b.R0.Y, b.R1.Y, b.R2.Y);
        var c2 = new Vector3(b.R0.Z, b.R1.Z, b.R2.Z);
        return new Mat3(
            new(Vector3.Dot(a.R0, c0), Vector3.Dot(a.R0, c1), Vector3.Dot(a.R0, c2)),
            new(Vector3.Dot(a.R1, c0), Vector3.Dot(a.R1, c1), Vector3.Dot(a.R1, c2)),
            new(Vector3.Dot(a.R2, c0), Vector3.Dot(a.R2, c1), Vector3.Dot(a.R2, c2)));
    }

    /// <summary>The point (x, y) mapped and divided by its w; false when it lands behind the eye (w at or below 0).</summary>
    public readonly bool TryMap(Vector2 p, out Vector2 result)
    {
        var v = new Vector3(p, 1f);
        float w = Vector3.Dot(R2, v);
        result = w > 1e-9f ? new Vector2(Vector3.Dot(R0, v), Vector3.Dot(R1, v)) / w : default;
        return w > 1e-9f;
    }

    public readonly bool TryInvert(out Mat3 inv)
    {
        var a = R0; var b = R1; var c = R2;
        var x = Vector3.Cross(b, c);
        float det = Vector3.Dot(a, x);
        if (MathF.Abs(det) < 1e-20f || float.IsNaN(det))
        {
            inv = default;
            return false;
        }
        var y = Vector3.Cross(c, a);
        var z = Vector3.Cross(a, b);
        // The inverse's columns are the cross products over the determinant.
        inv = new Mat3(new Vector3(x.X, y.X, z.X) / det, new Vector3(x.Y, y.Y, z.Y) / det, new Vector3(x.Z, y.Z, z.Z) / det);
        return true;
    }

    /// <summary>
    /// The map from a world canvas's plane (its frame, z = 0) to target pixels (origin bottom-left):
    /// plane to world, world to clip space, the divide, then the viewport at (x, y) of w x h pixels.
    /// </summary>
    public static Mat3 PlaneToPixels(in Matrix4x4 planeToClip, float x, float y, float w, float h)
    {
        var m = planeToClip;
        var cx = new Vector3(m.M11, m.M21, m.M41);
        var cy = new Vector3(m.M12, m.M22, m.M42);
        var cw = new Vector3(m.M14, m.M24, m.M44);
        return new Mat3(cx * (w * 0.5f) + cw * (x + w * 0.5f), cy * (h * 0.5f) + cw * (y + h * 0.5f), cw);
    }
}
