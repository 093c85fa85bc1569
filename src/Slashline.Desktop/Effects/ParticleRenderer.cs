/*
 * Turns the particles that the scene's ParticleWorld holds into textured quads, once for each
 * camera pass. DrawCamera skips systems the camera can't see, brings each particle into world
 * space and hands it to Sprite or Streak, which queue four vertices coloured by Rgba. The quads go
 * out between one Rlgl.Begin and End, so blend, depth and texture state are set once around the
 * loop and put back after it. Load must run before anything is drawn, and Unload ends the
 * texture's life.
 */
using System.Numerics;
using Raylib_cs;
using Slashline.Desktop.Hosting;
using Slashline.Desktop.Modules;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Core;
using Slashline.Engine.Particles;

namespace Slashline.Desktop.Effects;

/// <summary>
/// Draws every living particle as an additive, camera-facing glow sprite (stretched along its
/// velocity when the system asks for it), depth-tested against the meshes but not writing depth.
/// A particle brighter than 1 (the system's intensity) also gets a white-hot core, which is what
/// bloom picks up.
/// </summary>
public sealed class ParticleRenderer : ICameraPass
{
    /// <summary>
    /// Null before Load and after Unload; DrawCamera then draws nothing.
    /// </summary>
    private GlowSprites? sprites;

    public void Load(HostContext host) => sprites = new GlowSprites();

    public void DrawCamera(in CameraFrame frame)
    {
        if (sprites == null) return;
        var world = frame.Scene.FindSystem<ParticleWorld>();
        if (world == null || world.Systems.Count == 0) return;
        var cam = frame.Camera.Transform;
        var right = cam.Right;
        var up = cam.Up;
        var camPos = frame.Position;
        int mask = frame.Camera.CullingMask;

        // Flushes what is already queued, since a batch is drawn with the state in force when it
        // is flushed, not when it was filled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(sprites.Glow.Id);
        Rlgl.Begin(DrawMode.Quads);
        var systems = world.Systems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            // Layer is a bit index into the culling mask: layer 3 tests bit 8.
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || (mask & (1 << ps.SceneObject.Layer)) == 0) continue;
            bool local = !ps.WorldSpace;
            var toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            float intensity = MathF.Max(0f, ps.Intensity);
            float stretch = ps.VelocityStretch;
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float size = ps.SizeOf(in p);
                if (size <= 0f) continue;
                var col = ps.ColorOf(in p);
                if (col.A <= 0f) continue;
                var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                // TransformNormal leaves out the translation, which would bend a direction.
                var vel = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                float half = size * 0.5f;
                // Intensity splits in two: at 1.6 the body draws at 1 and the white core at 0.6
                // times the particle's alpha.
                float body = MathF.Min(intensity, 1f);
                // Below a speed of 0.001 there is no usable direction to divide out, so the
                // particle stays a round sprite.
                if (stretch > 0f && vel.LengthSquared() > 1e-6f)
                {
                    var len = vel.Length() * stretch;
                    var axis = vel / vel.Length();
                    var side = Vector3.Cross(axis, pos - camPos);
                    // Flying straight along the view line makes the cross product vanish, and
                    // normalising it would give NaN corners.
                    if (side.LengthSquared() < 1e-8f) side = right;
                    side = Vector3.Normalize(side) * half;
                    var head = pos + axis * half;
                    // With size 0.2, speed 10 and stretch 0.05, the tail lies 0.5 behind and the
                    // head 0.1 ahead; a slow particle keeps at least half its size behind.
                    var tail = pos - axis * MathF.Max(len, half);
                    Streak(tail, head, side, col, body);
                    if (intensity > 1f) Streak(tail, head, side * 0.4f, Engine.Core.Color.White, MathF.Min(intensity - 1f, 1f) * col.A);
                }
                else
                {
                    Sprite(pos, right * half, up * half, col, body);
                    if (intensity > 1f) Sprite(pos, right * (half * 0.45f), up * (half * 0.45f), Engine.Core.Color.White, MathF.Min(intensity - 1f, 1f) * col.A);
                }
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // The quads must go out before depth writes and alpha blending return, or they would be
        // drawn with those.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    private static void Sprite(Vector3 c, Vector3 r, Vector3 u, Engine.Core.Color col, float k)
    {
        // Makes room for a whole quad, so a full batch is flushed between quads and not inside
        // one.
        Rlgl.CheckRenderBatchLimit(4);
        Rgba(col, k);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - r.X - u.X, c.Y - r.Y - u.Y, c.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + r.X - u.X, c.Y + r.Y - u.Y, c.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + r.X + u.X, c.Y + r.Y + u.Y, c.Z + r.Z + u.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - r.X + u.X, c.Y - r.Y + u.Y, c.Z - r.Z + u.Z);
    }

    /// <summary>
    /// Side is already half the width, so the quad is twice its length across.
    /// </summary>
    private static void Streak(Vector3 tail, Vector3 head, Vector3 side, Engine.Core.Color col, float k)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rgba(col, k);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tail.X - side.X, tail.Y - side.Y, tail.Z - side.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(tail.X + side.X, tail.Y + side.Y, tail.Z + side.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(head.X + side.X, head.Y + side.Y, head.Z + side.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(head.X - side.X, head.Y - side.Y, head.Z - side.Z);
    }

    /// <summary>
    /// k scales only the colour; alpha goes through unscaled, as additive blending multiplies by it
    /// anyway.
    /// </summary>
    private static void Rgba(Engine.Core.Color c, float k)
    {
        // Rounds to nearest and clamps, so 0.5 gives 128 and 1.2 gives 255 instead of wrapping.
        static byte B(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
        Rlgl.Color4ub(B(c.R * k), B(c.G * k), B(c.B * k), B(c.A));
    }

    public void Unload()
    {
        sprites?.Dispose();
        sprites = null;
    }
}
