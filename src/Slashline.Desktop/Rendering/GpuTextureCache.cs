using System.Runtime.InteropServices;
using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>Uploads engine textures (CPU pixels, row 0 at the bottom) and re-uploads them when their version changes.</summary>
internal sealed class GpuTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version = -1;
        public int LastUsedFrame;
    }

    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Engine.Rendering.Texture, Entry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Rendering.Texture> stale = new();
    // Staging for the RGBA8 conversion, outside the managed heap: GL copies it at once, and a
    // full-screen picture would otherwise be a large-object array kept for the cache's life.
    private unsafe byte* scratch;
    private nuint scratchBytes;

    /// <summary>The GL texture id of an engine texture, uploading it first when new or changed.</summary>
    public unsafe uint Get(Engine.Rendering.Texture t, int frame)
    {
        if (!textures.TryGetValue(t, out var e))
        {
            e = new Entry();
            textures.Add(t, e);
        }
        if (e.Version != t.Version)
        {
            if (e.Gpu.Id != 0) Rlgl.UnloadTexture(e.Gpu.Id);
            int n = t.Width * t.Height;
            if (scratchBytes < (nuint)n * 4)
            {
                scratch = (byte*)NativeMemory.Realloc(scratch, (nuint)n * 4);
                scratchBytes = (nuint)n * 4;
            }
            var px = t.Pixels;
            for (int i = 0; i < n; i++)
            {
                scratch[i * 4] = ToByte(px[i].R);
                scratch[i * 4 + 1] = ToByte(px[i].G);
                scratch[i * 4 + 2] = ToByte(px[i].B);
                scratch[i * 4 + 3] = ToByte(px[i].A);
            }
            uint id = Rlgl.LoadTexture(scratch, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            e.Gpu = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(e.Gpu, t.Filter == Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Gpu, TextureWrap.Clamp);
            e.Version = t.Version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu.Id;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Evict(int frame)
    {
        foreach (var (t, e) in textures)
            if (frame - e.LastUsedFrame > EvictAfterFrames) stale.Add(t);
        foreach (var t in stale)
        {
            Rlgl.UnloadTexture(textures[t].Gpu.Id);
            textures.Remove(t);
        }
        stale.Clear();
    }

    /// <summary>Releases every texture (the scene they belonged to was replaced).</summary>
    public void Clear()
    {
        foreach (var e in textures.Values) Rlgl.UnloadTexture(e.Gpu.Id);
        textures.Clear();
    }

    public unsafe void Dispose()
    {
        Clear();
        NativeMemory.Free(scratch);
        scratch = null;
        scratchBytes = 0;
    }
}
