using System.Numerics;
using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Core;
using Slashline.Engine.Physics;
using Slashline.Engine.PostProcessing;

namespace Slashline.Desktop.Effects;

/// <summary>
/// Draws each enabled <see cref="LensFlare"/> seen by the camera as flare sprites over the camera's
/// picture: a glow at the source, a long horizontal streak with a shorter vertical one, and ghosts
/// (rings and discs) on the line from the source through the picture's centre. Additive, no depth
/// test; it fades out toward the picture's edges. Size and strength grow with the brightness.
/// </summary>
public sealed class FlareRenderer : ICameraPass
{
    private readonly List<LensFlare> flares = new();
    private GlowSprites? sprites;

    // Ghosts: position along source→centre (0 = source, 1 = centre, 2 = mirrored), size, alpha, hue shift.
    private static readonly (float along, float size, float alpha, int kind)[] Ghosts =
    [
        (0.55f, 0.22f, 0.18f, 1),
        (1.25f, 0.35f, 0.14f, 2),
        (1.55f, 0.12f, 0.22f, 2),
        (1.9f, 0.6f, 0.10f, 1),
        (2.3f, 0.2f, 0.16f, 2),
    ];

    public void Load(HostContext host) => sprites = new GlowSprites();

    public void DrawCamera(in CameraFrame frame)
    {
        if (sprites == null) return;
        flares.Clear();
        Collect(frame.Scene.Roots);
        if (flares.Count == 0) return;

        float w = frame.Width, h = frame.Height;
        var vp = frame.ViewProjection;
        // rlgl's push/pop would only touch its extra transform, not the camera's matrices: set and restore them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(ScreenOrtho(w, h)));
        Rlgl.SetMatrixModelView(GlConventions.ToRaylib(Matrix4x4.Identity));
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);

        int mask = frame.Camera.CullingMask;
        foreach (var f in flares)
        {
            if ((mask & (1 << f.SceneObject.Layer)) == 0 || f.Brightness <= 0f) continue;
            var p = f.Transform.Position;
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            if (clip.W <= 1e-4f) continue;
            float nx = clip.X / clip.W, ny = clip.Y / clip.W;
            float edge = MathF.Max(MathF.Abs(nx), MathF.Abs(ny));
            if (edge > 1.15f) continue;
            if (f.TestOcclusion && Occluded(frame, p, f.OcclusionMask)) continue;
            float fade = 1f - SmoothStep(0.75f, 1.15f, edge);
            var s = new Vector2((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h);
            DrawFlare(s, new Vector2(w * 0.5f, h * 0.5f), h, f.Brightness, f.Color, fade);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(frame.Projection));
        Rlgl.SetMatrixModelView(GlConventions.ToRaylib(frame.View));
    }

    /// <summary>Pixels of the picture (origin top-left, y down) to GL clip space, as a row-vector matrix.</summary>
    private static Matrix4x4 ScreenOrtho(float w, float h)
    {
        const float near = -10f, far = 10f;
        return new Matrix4x4(
            2f / w, 0, 0, 0,
            0, -2f / h, 0, 0,
            0, 0, -2f / (far - near), 0,
            -1f, 1f, -(far + near) / (far - near), 1f);
    }

    private void DrawFlare(Vector2 s, Vector2 centre, float h, float brightness, Engine.Core.Color color, float fade)
    {
        var g = sprites!;
        // Brightness 50 is the reference flare; small values still show a glint.
        float scale = 0.25f + 0.75f * MathF.Sqrt(brightness / 50f);
        float strength = Math.Clamp(0.35f + 0.65f * brightness / 50f, 0f, 1.3f) * fade;
        float r = h * 0.09f * scale;
        Quad(g.Glow, s, new Vector2(r, r), color, strength);
        Quad(g.Glow, s, new Vector2(r * 0.35f, r * 0.35f), Engine.Core.Color.White, strength);
        Quad(g.Glow, s, new Vector2(r * 3.2f, r * 0.07f), color, strength);
        Quad(g.Glow, s, new Vector2(r * 3.2f, r * 0.025f), Engine.Core.Color.White, strength);
        Quad(g.Glow, s, new Vector2(r * 0.05f, r * 1.4f), color, strength * 0.6f);
        var towards = centre - s;
        foreach (var (along, size, alpha, kind) in Ghosts)
        {
            var pos = s + towards * along;
            float gr = r * size * 2.2f;
            var tint = kind == 1
                ? new Engine.Core.Color(color.R * 0.6f + 0.2f, color.G * 0.9f + 0.1f, color.B, 1f)
                : new Engine.Core.Color(color.R, color.G * 0.7f + 0.2f, color.B * 0.5f + 0.5f, 1f);
            Quad(kind == 1 ? g.Ring : g.Disc, pos, new Vector2(gr, gr), tint, alpha * strength);
        }
    }

    private static void Quad(Texture2D tex, Vector2 c, Vector2 half, Engine.Core.Color col, float k)
    {
        static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(B(col.R * k), B(col.G * k), B(col.B * k), 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(c.X - half.X, c.Y - half.Y);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(c.X - half.X, c.Y + half.Y);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(c.X + half.X, c.Y + half.Y);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(c.X + half.X, c.Y - half.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static bool Occluded(in CameraFrame frame, Vector3 p, int mask)
    {
        var from = frame.Position;
        var d = p - from;
        float len = d.Length();
        if (len < 1e-3f) return false;
        // Stop a little short, so the collider the flare sits on does not hide it.
        var to = from + d * ((len - 0.1f) / len);
        return Physics.LineTest(from, to, mask);
    }

    private void Collect(IReadOnlyList<SceneObject> objects)
    {
        for (int i = 0; i < objects.Count; i++) CollectFrom(objects[i]);
    }

    private void CollectFrom(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LensFlare { Enabled: true } f && f.Exists) flares.Add(f);
        for (int i = 0; i < o.ChildCount; i++) CollectFrom(o.GetChild(i));
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public void Unload()
    {
        sprites?.Dispose();
        sprites = null;
    }
}
