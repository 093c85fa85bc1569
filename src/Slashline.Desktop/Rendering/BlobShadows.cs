using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.Physics;
using Slashline.Engine.Rendering;
using Mesh = Slashline.Engine.Rendering.Mesh;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Soft blob shadows of bodies on the scene's <see cref="ShadowFloor"/>s: a body is an object with a
/// rigid body, with every mesh below it up to the next rigid body (an enemy, a piece, the sword),
/// and its shadow is one soft dark quad on the floor under its bounds, pushed along the key light
/// (the strongest downward directional light), wider and fainter with height. The quads go into
/// each camera's picture between the opaque and the blended meshes, in one batch with depth test on
/// and depth writes off, so that nearer meshes hide them and glows are drawn over them. No pass of
/// their own: under software GL a pass costs more than a few hundred small quads.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private struct Floor
    {
        public ShadowFloor Settings;
        public int LayerBit;
        public float Y, MinX, MaxX, MinZ, MaxZ;
    }

    private struct Body
    {
        public Vector3 Min, Max;
    }

    private const int BlobSize = 64;
    private readonly List<Floor> floors = new();
    private readonly List<Body> bodies = new();
    private readonly Dictionary<RigidBody, int> bodyIndex = new(ReferenceEqualityComparer.Instance);
    private Texture2D blob;

    /// <summary>The frame's floors, filled by the renderer's scene walk.</summary>
    public List<ShadowFloor> FloorComponents { get; } = new();

    /// <summary>Blobs drawn in the last frame, over every camera.</summary>
    public int Drawn { get; private set; }

    public bool Active => floors.Count > 0;

    /// <summary>Starts the frame: the floors' planes from their meshes' world bounds. Without a floor nothing else is gathered.</summary>
    public void BeginFrame()
    {
        floors.Clear();
        bodies.Clear();
        bodyIndex.Clear();
        Drawn = 0;
        foreach (var f in FloorComponents)
        {
            var o = f.SceneObject;
            if (o.GetComponent<MeshComponent>()?.SharedMesh is not { } mesh) continue;
            WorldBounds(mesh.Bounds, o.Transform.LocalToWorld, out var min, out var max);
            floors.Add(new Floor { Settings = f, LayerBit = 1 << o.Layer, Y = max.Y, MinX = min.X, MaxX = max.X, MinZ = min.Z, MaxZ = max.Z });
        }
    }

    /// <summary>Adds a drawn mesh to the bounds of the body it belongs to (none: it casts nothing).</summary>
    public void AddMesh(SceneObject o, Mesh mesh, in Matrix4x4 world)
    {
        var rb = o.GetComponentInParent<RigidBody>();
        if (rb == null || !rb.Enabled) return;
        WorldBounds(mesh.Bounds, world, out var min, out var max);
        if (bodyIndex.TryGetValue(rb, out int i))
        {
            var b = bodies[i];
            b.Min = Vector3.Min(b.Min, min);
            b.Max = Vector3.Max(b.Max, max);
            bodies[i] = b;
            return;
        }
        bodyIndex.Add(rb, bodies.Count);
        bodies.Add(new Body { Min = min, Max = max });
    }

    /// <summary>
    /// Draws the blobs of the floors the camera sees into its target; <paramref name="keyLight"/> is
    /// the direction light travels (downward). Leaves culling off, depth writes on and no texture.
    /// </summary>
    public void Draw(in CameraFrame f, int cullingMask, Vector3 keyLight)
    {
        if (bodies.Count == 0) return;
        EnsureBlob();
        // Where a point at height h lands: pushed by the light's slope, at most 2 m per metre.
        var slope = keyLight.Y < -0.2f ? new Vector2(keyLight.X, keyLight.Z) / -keyLight.Y : Vector2.Zero;
        if (slope.Length() > 2f) slope = Vector2.Normalize(slope) * 2f;
        Rlgl.DrawRenderBatchActive();
        SceneRenderer.BeginCameraPasses(in f);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in bodies)
        {
            var center = (b.Min + b.Max) * 0.5f;
            var size = b.Max - b.Min;
            if (!FloorUnder(center, b.Min.Y, cullingMask, out var floor)) continue;
            var s = floor.Settings;
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > s.MaxCasterSize) continue;
            float h = MathF.Max(0f, b.Min.Y - floor.Y);
            float fade = 1f - h / MathF.Max(s.FadeHeight, 1e-3f);
            if (fade <= 0f) continue;
            float alpha = Math.Clamp(s.Opacity, 0f, 1f) * fade;
            // The blob covers the body's footprint (its soft edge starts inside it), and spreads as it rises.
            float spread = 0.06f + 0.06f * h;
            float hx = size.X * 0.7f + spread, hz = size.Z * 0.7f + spread;
            float rise = (center.Y - floor.Y) * Math.Clamp(s.FollowLight, 0f, 1f);
            float x = center.X + slope.X * rise, z = center.Z + slope.Y * rise;
            // Lifted a hair off the floor; depth testing still hides it behind nearer meshes.
            float y = floor.Y + 0.004f;
            Rlgl.Color4ub(255, 255, 255, (byte)(alpha * 255f));
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(x - hx, y, z - hz);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(x - hx, y, z + hz);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(x + hx, y, z + hz);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(x + hx, y, z - hz);
            Drawn++;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The highest floor the camera sees below <paramref name="bottom"/> whose edge holds the point.</summary>
    private bool FloorUnder(Vector3 p, float bottom, int cullingMask, out Floor under)
    {
        under = default;
        bool found = false;
        foreach (var f in floors)
        {
            if ((cullingMask & f.LayerBit) == 0 || p.X < f.MinX || p.X > f.MaxX || p.Z < f.MinZ || p.Z > f.MaxZ) continue;
            // A body sunk a little into the floor (a piece at rest) still casts on it.
            if (bottom < f.Y - 0.25f || (found && f.Y < under.Y)) continue;
            under = f;
            found = true;
        }
        return found;
    }

    private static void WorldBounds(Bounds local, in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        // Row vectors: a world axis's extent sums the local extents along the matrix's columns.
        var w = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        min = c - w;
        max = c + w;
    }

    /// <summary>The soft round blob every shadow uses: black, its alpha falling smoothly to nothing at the edge.</summary>
    private unsafe void EnsureBlob()
    {
        if (blob.Id != 0) return;
        var pixels = new byte[BlobSize * BlobSize * 2];
        for (int y = 0; y < BlobSize; y++)
            for (int x = 0; x < BlobSize; x++)
            {
                float dx = (x + 0.5f) / BlobSize * 2f - 1f, dy = (y + 0.5f) / BlobSize * 2f - 1f;
                float r2 = MathF.Min(1f, dx * dx + dy * dy);
                float a = (1f - r2) * (1f - r2);
                pixels[(y * BlobSize + x) * 2 + 1] = (byte)(a * 255f + 0.5f);
            }
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = BlobSize, Height = BlobSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            blob = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(blob, Raylib_cs.TextureFilter.Bilinear);
    }

    /// <summary>Frees the blob texture (made again on the next use).</summary>
    public void Dispose()
    {
        if (blob.Id != 0) Raylib.UnloadTexture(blob);
        blob = default;
    }
}
