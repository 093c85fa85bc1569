using System.Numerics;
using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// The one place where the engine's frame meets OpenGL's. The engine is left-handed (y up, z forward,
/// front faces wound clockwise seen from outside) and uses System.Numerics row-vector matrices.
/// Nothing converts world positions: the view matrix stays the engine's, and only the projection maps
/// view +z (forward) to OpenGL's clip space, so screen x still points right and y up. A front face
/// therefore still appears clockwise on screen, where OpenGL calls counter-clockwise "front": the
/// renderer culls OpenGL's front faces, which are the engine's back faces.
/// rlgl takes matrices in raylib's layout, the transpose of a System.Numerics matrix: pass every matrix
/// through <see cref="ToRaylib"/>.
/// </summary>
public static class GlConventions
{
    /// <summary>A perspective projection from engine view space (+z forward) to OpenGL clip space (depth -1..1).</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>An orthographic projection of <paramref name="halfHeight"/> world units above and below the view axis.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>A System.Numerics matrix in the layout rlgl expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Back-face culling for the engine's clockwise front faces.</summary>
    public static void CullEngineBackFaces()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // RL_CULL_FACE_FRONT: OpenGL's counter-clockwise front is the engine's back
    }
}
