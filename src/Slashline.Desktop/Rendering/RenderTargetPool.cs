/*
 * Lends out render textures and takes them back, so that passes can share them within and between
 * frames. Rent reuses a free entry of exactly the same size and format or loads a new one, Return
 * only marks it free, and Tick unloads entries left idle. Age is measured in Tick calls through
 * clock.
 */
using Raylib_cs;
using Slashline.Engine.PostProcessing;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Render textures for temporary targets, kept between frames by size and format so that a steady
/// frame makes none. Targets unused for a few seconds are freed.
/// </summary>
internal sealed class RenderTargetPool : IDisposable
{
    internal sealed class Entry
    {
        public RenderTexture2D Target;
        public int Width, Height;
        public RenderTextureFormat Format;
        public bool InUse;
        /// <summary>
        /// Set when rented, not when returned, so a target held for 300 ticks or more can be freed
        /// by the first Tick after its return.
        /// </summary>
        public int LastUsed;
    }

    private readonly List<Entry> entries = new();
    private int clock;

    public int Count => entries.Count;

    public Entry Rent(int width, int height, RenderTextureFormat format, Engine.Rendering.TextureFilter filter)
    {
        Entry? e = null;
        foreach (var x in entries)
            if (!x.InUse && x.Width == width && x.Height == height && x.Format == format) { e = x; break; }
        if (e == null)
        {
            e = new Entry { Target = Load(width, height, format), Width = width, Height = height, Format = format };
            entries.Add(e);
        }
        e.InUse = true;
        e.LastUsed = clock;
        // Set on each rent because the filter is not part of the match, and the previous user may
        // have chosen another.
        Raylib.SetTextureFilter(e.Target.Texture, filter == Engine.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib.SetTextureWrap(e.Target.Texture, TextureWrap.Clamp);
        return e;
    }

    public void Return(Entry e) => e.InUse = false;

    /// <summary>Called once per drawn frame: frees targets unused for about five seconds.</summary>
    public void Tick()
    {
        clock++;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.InUse || clock - e.LastUsed < 300) continue;
            Raylib.UnloadRenderTexture(e.Target);
            entries.RemoveAt(i);
        }
    }

    /// <summary>
    /// Only the default format comes with a depth buffer; the others are colour only.
    /// </summary>
    private static RenderTexture2D Load(int width, int height, RenderTextureFormat format) =>
        format == RenderTextureFormat.Default ? Raylib.LoadRenderTexture(width, height) : HdrTargets.Load(width, height, depth: false);

    public void Dispose()
    {
        // Unloads rented targets too, so no holder may use its entry afterwards.
        foreach (var e in entries) Raylib.UnloadRenderTexture(e.Target);
        entries.Clear();
    }
}
