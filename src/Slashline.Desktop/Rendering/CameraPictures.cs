using Raylib_cs;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Each camera's own picture (a half-float render texture of its viewport's size, with depth), made
/// on first use, remade when the size changes, and freed once the camera has not drawn into it for
/// two seconds of frames, or all at once by <see cref="Clear"/>.
/// </summary>
internal sealed class CameraPictures : IDisposable
{
    private sealed class Picture
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public int LastUsedFrame;
    }

    private const int KeptFrames = 120;
    private readonly Dictionary<Camera, Picture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> stale = new();

    public int Count => pictures.Count;

    public RenderTexture2D For(Camera cam, int w, int h, int frame)
    {
        if (!pictures.TryGetValue(cam, out var p))
        {
            p = new Picture();
            pictures.Add(cam, p);
        }
        if (p.Width != w || p.Height != h)
        {
            if (p.Width != 0) Raylib.UnloadRenderTexture(p.Target);
            // Half-float pictures keep emission above 1 for bloom.
            p.Target = HdrTargets.Load(w, h, depth: true);
            p.Width = w;
            p.Height = h;
        }
        p.LastUsedFrame = frame;
        return p.Target;
    }

    public void Evict(int frame)
    {
        foreach (var (cam, p) in pictures)
            if (frame - p.LastUsedFrame > KeptFrames) stale.Add(cam);
        foreach (var cam in stale)
        {
            Raylib.UnloadRenderTexture(pictures[cam].Target);
            pictures.Remove(cam);
        }
        stale.Clear();
    }

    /// <summary>Frees every picture (a reload's new cameras make their own).</summary>
    public void Clear()
    {
        foreach (var p in pictures.Values) Raylib.UnloadRenderTexture(p.Target);
        pictures.Clear();
    }

    public void Dispose() => Clear();
}
