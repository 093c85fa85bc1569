using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.Physics;
using Slashline.Engine.Rendering;
using Mesh = Slashline.Engine.Rendering.Mesh;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Soft blob shadows of bodies on the scene's <see cref="ShadowFloor"/>s: a body is an object with a
/// rigid body or a <see cref="ShadowCaster"/>, with every mesh below it up to the next one (an enemy,
/// a piece, the sword), and its shadow is one soft dark ellipse on the floor: the body's box, in its
/// own axes, projected along the key light (the strongest downward directional light), so a sword
/// casts a long thin one and a cube a square-ish one; wider and fainter with height, with a darker
/// contact core when it rests on the floor. The quads go into each camera's picture between the
/// opaque and the blended meshes, in one batch with depth test on and depth writes off, so that
/// nearer meshes hide them and glows are drawn over them. No pass of their own: under software GL a
/// pass costs more than a few hundred small quads.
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
        public Matrix4x4 Root, ToRoot;
        public Vector3 Min, Max;
    }

    /// <summary>One soft ellipse on the floor: its centre and half-axes on the floor's x/z, and its opacity.</summary>
    internal readonly record struct Blob(Vector2 Center, Vector2 AxisU, Vector2 AxisV, float Alpha);

    private const int BlobSize = 64;
    // The blob's quad reaches this far past the box's own spread: its soft edge starts inside the footprint.
    private const float FootprintScale = 1.4f;
    private readonly List<Floor> floors = new();
    private readonly List<Body> bodies = new();
    private readonly Dictionary<SceneObject, int> bodyIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Vector3[] corners = new Vector3[8];
    private Texture2D blob;

    /// <summary>The frame's floors, filled by the renderer's scene walk.</summary>
    public List<ShadowFloor> FloorComponents { get; } = new();

    /// <summary>Blobs drawn in the last frame, over every camera (contact cores included).</summary>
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

    /// <summary>Adds a drawn mesh to the box of the body it belongs to (none, or its renderer casts none: nothing).</summary>
    public void AddMesh(SceneObject o, MeshRenderer renderer, Mesh mesh, in Matrix4x4 world)
    {
        if (!renderer.CastShadows || CasterOf(o) is not { } root) return;
        if (!bodyIndex.TryGetValue(root, out int i))
        {
            var m = root.Transform.LocalToWorld;
            // A body scaled flat has no axes of its own: its meshes are boxed in the world's.
            if (!Matrix4x4.Invert(m, out var toRoot))
            {
                m = Matrix4x4.Identity;
                toRoot = Matrix4x4.Identity;
            }
            i = bodies.Count;
            bodyIndex.Add(root, i);
            bodies.Add(new Body { Root = m, ToRoot = toRoot, Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) });
        }
        var b = bodies[i];
        WorldBounds(mesh.Bounds, world * b.ToRoot, out var min, out var max);
        b.Min = Vector3.Min(b.Min, min);
        b.Max = Vector3.Max(b.Max, max);
        bodies[i] = b;
    }

    /// <summary>The object whose shadow a mesh adds to: the nearest rigid body or caster at or above it (a disabled body: none).</summary>
    private static SceneObject? CasterOf(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<RigidBody>() is { } rb) return rb.Enabled ? p : null;
            if (p.GetComponent<ShadowCaster>() is { Enabled: true }) return p;
        }
        return null;
    }

    /// <summary>
    /// Draws the blobs of the floors the camera sees into its target; <paramref name="keyLight"/> is
    /// the direction light travels (downward). Leaves culling off, depth writes on and no texture.
    /// </summary>
    public void Draw(in CameraFrame f, int cullingMask, Vector3 keyLight)
    {
        if (bodies.Count == 0) return;
        EnsureBlob();
        var slope = LightSlope(keyLight);
        Rlgl.DrawRenderBatchActive();
        SceneRenderer.BeginCameraPasses(in f);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var b in bodies)
        {
            BoxCorners(in b, corners);
            Vector3 min = corners[0], max = corners[0];
            foreach (var c in corners)
            {
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
            if (!FloorUnder((min + max) * 0.5f, min.Y, cullingMask, out var floor)) continue;
            var size = max - min;
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > floor.Settings.MaxCasterSize) continue;
            int n = Shape(corners, floor.Y, floor.Settings, slope, out var main, out var contact);
            // Lifted a hair off the floor; depth testing still hides it behind nearer meshes.
            float y = floor.Y + 0.004f;
            if (n >= 1) Quad(in main, y);
            if (n >= 2) Quad(in contact, y + 0.001f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
    }

    /// <summary>Where a point at height h lands per metre of h: pushed by the light's slant, at most 2 m per metre.</summary>
    internal static Vector2 LightSlope(Vector3 keyLight)
    {
        var slope = keyLight.Y < -0.2f ? new Vector2(keyLight.X, keyLight.Z) / -keyLight.Y : Vector2.Zero;
        return slope.Length() > 2f ? Vector2.Normalize(slope) * 2f : slope;
    }

    /// <summary>
    /// The shadow of a body's box (its eight corners in the world) on a floor at height
    /// <paramref name="floorY"/>: the main blob, the box's corners projected along the light and
    /// fitted with an ellipse, grown and faded by height; and when it is near the floor a contact core
    /// straight under it. Returns how many blobs there are (0: too high to cast, 1, or 2).
    /// </summary>
    internal static int Shape(ReadOnlySpan<Vector3> box, float floorY, ShadowFloor s, Vector2 slope, out Blob main, out Blob contact)
    {
        main = contact = default;
        float bottom = float.MaxValue;
        Vector2 mean = Vector2.Zero, under = Vector2.Zero;
        float follow = Math.Clamp(s.FollowLight, 0f, 1f);
        Span<Vector2> q = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            var c = box[i];
            bottom = MathF.Min(bottom, c.Y);
            q[i] = new Vector2(c.X, c.Z) + slope * (MathF.Max(0f, c.Y - floorY) * follow);
            mean += q[i];
            under += new Vector2(c.X, c.Z);
        }
        mean /= 8f;
        under /= 8f;
        float h = MathF.Max(0f, bottom - floorY);
        float fade = 1f - h / MathF.Max(s.FadeHeight, 1e-3f);
        if (fade <= 0f) return 0;

        // The corners' spread on the floor: for a box it is the sum of its projected half-axes' squares,
        // so the ellipse's half-axes are the footprint's own.
        float xx = 0f, xz = 0f, zz = 0f;
        foreach (var p in q)
        {
            var d = p - mean;
            xx += d.X * d.X;
            xz += d.X * d.Y;
            zz += d.Y * d.Y;
        }
        xx /= 8f;
        xz /= 8f;
        zz /= 8f;
        float half = (xx + zz) * 0.5f, root = MathF.Sqrt((xx - zz) * (xx - zz) * 0.25f + xz * xz);
        float angle = 0.5f * MathF.Atan2(2f * xz, xx - zz);
        var u = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var v = new Vector2(-u.Y, u.X);
        float ru = FootprintScale * MathF.Sqrt(MathF.Max(0f, half + root));
        float rv = FootprintScale * MathF.Sqrt(MathF.Max(0f, half - root));

        // Higher up the soft edge grows and the same darkness spreads thinner (not all of it: a thin
        // sword must still read).
        float spread = 0.04f + MathF.Max(0f, s.Spread) * h;
        float coverage = MathF.Sqrt(ru * rv / ((ru + spread) * (rv + spread)));
        float alpha = Math.Clamp(s.Opacity, 0f, 1f) * fade * (0.5f + 0.5f * coverage);
        main = new Blob(mean, u * (ru + spread), v * (rv + spread), alpha);

        float near = 1f - h / MathF.Max(s.ContactHeight, 1e-3f);
        if (near <= 0f || s.ContactOpacity <= 0f) return 1;
        contact = new Blob(under, u * MathF.Max(ru * 0.75f, 0.03f), v * MathF.Max(rv * 0.75f, 0.03f), Math.Clamp(s.ContactOpacity, 0f, 1f) * near * near);
        return 2;
    }

    private void Quad(in Blob b, float y)
    {
        Rlgl.Color4ub(255, 255, 255, (byte)(Math.Clamp(b.Alpha, 0f, 1f) * 255f));
        Vertex(b.Center - b.AxisU - b.AxisV, y, 0f, 0f);
        Vertex(b.Center - b.AxisU + b.AxisV, y, 0f, 1f);
        Vertex(b.Center + b.AxisU + b.AxisV, y, 1f, 1f);
        Vertex(b.Center + b.AxisU - b.AxisV, y, 1f, 0f);
        Drawn++;
    }

    private static void Vertex(Vector2 p, float y, float s, float t)
    {
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(p.X, y, p.Y);
    }

    private static void BoxCorners(in Body b, Vector3[] into)
    {
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            into[i] = Vector3.Transform(c, b.Root);
        }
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
