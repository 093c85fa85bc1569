using System.Numerics;
using Slashline.Engine.Core;

namespace Slashline.Engine.Rendering;

/// <summary>
/// A camera looks along its object's +z with +y up. The renderer draws every active camera in
/// ascending <see cref="Depth"/>; cameras drawn later draw over earlier ones in their viewport.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 200f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color ClearColor { get; set; } = new(0.05f, 0.05f, 0.1f, 1f);
    /// <summary>Clear the colour buffer before drawing (false: draw over the cameras before).</summary>
    public bool ClearColorBuffer { get; set; } = true;
    public float Depth { get; set; }
    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = Layers.All;
    /// <summary>Whether post-processing (volumes, renderer features' passes) applies to this camera.</summary>
    public bool PostProcessing { get; set; } = true;
    /// <summary>Normalised viewport rectangle (x, y, width, height), origin bottom-left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>World to view space: the camera at the origin looking along +z (left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rt = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(rt, out var v);
            return v;
        }
    }

    public float AspectFor(int screenWidth, int screenHeight)
    {
        float w = screenWidth * Viewport.Z, h = screenHeight * Viewport.W;
        return h <= 0 ? 1f : w / h;
    }

    /// <summary>The screen point (pixels, origin bottom-left; z = distance along the view axis) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float aspect = AspectFor(screenWidth, screenHeight);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            float f = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * f * aspect);
            ny = v.Y / (z * f);
        }
        float vx = Viewport.X * screenWidth, vy = Viewport.Y * screenHeight;
        float vw = Viewport.Z * screenWidth, vh = Viewport.W * screenHeight;
        return new Vector3(vx + (nx + 1f) * 0.5f * vw, vy + (ny + 1f) * 0.5f * vh, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    /// <summary>The world ray through a screen point (pixels, origin bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float vx = Viewport.X * screenWidth, vy = Viewport.Y * screenHeight;
        float vw = Viewport.Z * screenWidth, vh = Viewport.W * screenHeight;
        float nx = (screen.X - vx) / vw * 2f - 1f, ny = (screen.Y - vy) / vh * 2f - 1f;
        float aspect = AspectFor(screenWidth, screenHeight);
        var t = Transform;
        if (Orthographic)
        {
            var o = t.Position + t.Right * (nx * OrthographicSize * aspect) + t.Up * (ny * OrthographicSize);
            return (o, t.Forward);
        }
        float f = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var dirLocal = Vector3.Normalize(new Vector3(nx * f * aspect, ny * f, 1f));
        return (t.Position, t.TransformDirection(dirLocal));
    }

    /// <summary>The world point under a screen point, <c>screen.Z</c> units along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen, int screenWidth, int screenHeight)
    {
        var (o, d) = ScreenPointToRay(new Vector2(screen.X, screen.Y), screenWidth, screenHeight);
        float along = Vector3.Dot(d, Transform.Forward);
        return o + d * (screen.Z / MathF.Max(along, 1e-6f));
    }
}
