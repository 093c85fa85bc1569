using Raylib_cs;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Render textures with half-float colour, so that a picture keeps values above 1 (emission, hot
/// particles) until post-processing: bloom then tells glowing pixels from merely bright ones. Falls
/// back to raylib's 8-bit render texture when the driver refuses the format.
/// </summary>
public static class HdrTargets
{
    /// <summary>A render texture of half-float RGBA, with a depth buffer when <paramref name="depth"/>.</summary>
    public static unsafe RenderTexture2D Load(int width, int height, bool depth)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(rt.Id);
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
        rt.Texture = new Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 };
        if (tex != 0) Rlgl.FramebufferAttach(rt.Id, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            uint d = Rlgl.LoadTextureDepth(width, height, true);
            rt.Depth = new Texture2D { Id = d, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
            if (d != 0) Rlgl.FramebufferAttach(rt.Id, d, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool ok = tex != 0 && Rlgl.FramebufferComplete(rt.Id);
        Rlgl.DisableFramebuffer();
        if (ok)
        {
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            return rt;
        }
        Rlgl.UnloadFramebuffer(rt.Id);
        if (tex != 0) Rlgl.UnloadTexture(tex);
        return Raylib.LoadRenderTexture(width, height);
    }
}
