using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Raylib_cs;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
using Slashline.Engine.UI;
using EngineColor = Slashline.Engine.Core.Color;
using EngineFont = Slashline.Engine.UI.Font;

namespace Slashline.Desktop.UI;

/// <summary>
/// Draws a scene's UI with rlgl from the layout the engine's <see cref="UISystem"/> computes: raw
/// images (texture, tint, rounded corners), texts and rich texts glyph by glyph from raylib atlases of
/// the shipped TrueType font, at the positions the engine laid out, with masks and rounded corners
/// clipped in the shader and every group's opacity applied. Screen-space canvases are drawn in
/// raylib's 2D state over the whole screen; world-space canvases inside a camera, in world
/// coordinates, depth-tested against the scene but not writing depth, far canvases first.
/// Depends on: the engine's UI model, raylib (rlgl batch, font rasteriser), the host's shader library.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private struct Clip
    {
        public Mat3 FragToLocal;
        public Rect Rect;
        public float Radius;
    }

    private readonly UiShader shader;
    private readonly FontAtlasCache fonts = new();
    private readonly GpuTextureCache textures = new();
    private readonly List<UICanvasDraw> worldCanvases = new();
    private readonly List<float> worldDistances = new();
    private readonly Clip[] clips = new Clip[UiShader.MaxClips];
    private readonly Clip[] setClips = new Clip[UiShader.MaxClips];
    private readonly Vector3[] m0 = new Vector3[UiShader.MaxClips], m1 = new Vector3[UiShader.MaxClips], m2 = new Vector3[UiShader.MaxClips];
    private readonly Vector4[] rects = new Vector4[UiShader.MaxClips];
    private readonly float[] radii = new float[UiShader.MaxClips];
    private int setClipCount = -1;
    private int frame;
    // Every camera pass and the screen pass of one drawn frame share one layout: nothing changes between them.
    private IReadOnlyList<UICanvasDraw>? layout;
    private UISystem? layoutSystem;
    private int layoutFrame = -1, layoutWidth, layoutHeight;

    // How the current canvas reaches the target: screen canvases by a scale (y flipped for raylib's
    // top-left 2D space), world canvases through their local-to-world matrix.
    private bool world;
    private float scale;
    private int targetHeight;
    private Matrix4x4 toWorld;
    private Mat3 canvasToFrag;

    /// <summary>Made once the window's GL context exists (it compiles the UI program into <paramref name="shaders"/>).</summary>
    public UiRenderer(ShaderLibrary shaders)
    {
        shader = new UiShader(shaders);
    }

    /// <summary>Frees the textures of the scene just replaced (glyph atlases stay: fonts outlive scenes).</summary>
    public void ReleaseScene() => textures.Clear();

    /// <summary>Glyph atlases made so far (diagnostics).</summary>
    public int AtlasCount => fonts.Count;

    /// <summary>
    /// Draws the whole UI of <paramref name="scene"/> onto the current target: world-space canvases seen
    /// through <paramref name="viewProjection"/> (engine world to GL clip space, row-vector order; skipped
    /// when null), then screen-space canvases over them. rlgl must be in its 2D state for the screen part.
    /// </summary>
    public void Draw(Scene scene, int screenWidth, int screenHeight, Matrix4x4? viewProjection = null)
    {
        if (viewProjection is { } vp)
        {
            var cam = FirstCamera(scene);
            if (cam != null) DrawWorld(scene, cam, vp, 0, 0, screenWidth, screenHeight, screenWidth, screenHeight);
            SceneRenderer.Enter2D(screenWidth, screenHeight);
        }
        DrawScreen(scene, screenWidth, screenHeight);
    }

    /// <summary>Screen-space canvases, by sort order, in raylib's 2D state over a screen of this size.</summary>
    public void DrawScreen(Scene scene, int screenWidth, int screenHeight)
    {
        var ui = scene.FindSystem<UISystem>();
        if (ui == null) return;
        frame++;
        fonts.BeginPass();
        var list = LayoutFor(scene, ui, screenWidth, screenHeight);
        bool any = false;
        for (int di = 0; di < list.Count; di++)
        {
            var d = list[di];
            if (d.Mode != CanvasMode.ScreenSpace || d.Items.Count == 0) continue;
            if (!any) Begin();
            any = true;
            world = false;
            scale = d.Scale;
            targetHeight = screenHeight;
            canvasToFrag = Mat3.Scale(d.Scale);
            DrawCanvas(d);
        }
        if (any) End(culling: true);
        // Textures no UI showed for a while leave the GPU (they come back on their next use).
        if (frame % 120 == 0) textures.Evict(frame);
    }

    /// <summary>
    /// World-space canvases that <paramref name="camera"/> sees, inside its pass: rlgl's matrices are the
    /// camera's; the target's viewport is at (x, y) with w x h pixels (origin bottom-left).
    /// </summary>
    public void DrawWorld(Scene scene, Camera camera, in Matrix4x4 viewProjection, int x, int y, int w, int h, int screenWidth, int screenHeight)
    {
        var ui = scene.FindSystem<UISystem>();
        if (ui == null) return;
        frame++;
        fonts.BeginPass();
        var list = LayoutFor(scene, ui, screenWidth, screenHeight);
        worldCanvases.Clear();
        worldDistances.Clear();
        var camPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        for (int di = 0; di < list.Count; di++)
        {
            var d = list[di];
            if (d.Mode != CanvasMode.WorldSpace || d.Items.Count == 0) continue;
            if ((camera.CullingMask & (1 << d.Canvas.SceneObject.Layer)) == 0) continue;
            float along = Vector3.Dot(d.ToWorld.Translation - camPos, forward);
            if (along <= camera.NearClip) continue;
            // Sort order first, then far to near so that nearer canvases blend over farther ones.
            int i = worldCanvases.Count;
            while (i > 0 && (worldCanvases[i - 1].Canvas.SortOrder > d.Canvas.SortOrder ||
                             (worldCanvases[i - 1].Canvas.SortOrder == d.Canvas.SortOrder && worldDistances[i - 1] < along))) i--;
            worldCanvases.Insert(i, d);
            worldDistances.Insert(i, along);
        }
        if (worldCanvases.Count == 0) return;
        Begin();
        // Popups in the world are words to read, not objects among the others: an enemy, a piece or
        // the sword's glow in front of one hid it, so they draw over the whole scene, far to near.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        foreach (var d in worldCanvases)
        {
            world = true;
            toWorld = d.ToWorld;
            canvasToFrag = Mat3.PlaneToPixels(d.ToWorld * viewProjection, x, y, w, h);
            DrawCanvas(d);
        }
        End(culling: false);
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private IReadOnlyList<UICanvasDraw> LayoutFor(Scene scene, UISystem ui, int screenWidth, int screenHeight)
    {
        int f = scene.Clock.FrameCount;
        if (layout == null || layoutSystem != ui || layoutFrame != f || layoutWidth != screenWidth || layoutHeight != screenHeight)
        {
            layout = ui.Build(screenWidth, screenHeight);
            layoutSystem = ui;
            layoutFrame = f;
            layoutWidth = screenWidth;
            layoutHeight = screenHeight;
        }
        return layout;
    }

    private void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader.Shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        setClipCount = -1;
    }

    /// <summary>Back to the default program; culling as the caller had it (on in the 2D state, off in camera passes).</summary>
    private static void End(bool culling)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        if (culling) Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(UICanvasDraw d)
    {
        var items = d.Items;
        for (int ii = 0; ii < items.Count; ii++)
        {
            var it = items[ii];
            // The tint's alpha is the graphic's times its groups': every colour an image or text
            // draws with (tags, shadow, outline) carries it, so at 0 nothing shows. A faded-out
            // full-screen flash would still shade (and discard) every pixel.
            if (it.Tint.A <= 0f) continue;
            var localToFrag = canvasToFrag * Mat3.FromAffine(it.ToCanvas);
            if (!localToFrag.TryInvert(out var fragToLocal)) continue;
            int n = 0;
            if (!canvasToFrag.TryInvert(out var fragToCanvas)) continue;
            if (it.MaskCount > 0) clips[n++] = MaskClipOf(it.Mask0, fragToCanvas);
            if (it.MaskCount > 1) clips[n++] = MaskClipOf(it.Mask1, fragToCanvas);
            switch (it.Graphic)
            {
                case RawImage img:
                    {
                        var r = img.DrawRect(it.Rect);
                        if (img.CornerRadius > 0f) clips[n++] = new Clip { FragToLocal = fragToLocal, Rect = r, Radius = img.CornerRadius };
                        SetClips(n);
                        DrawImage(img, r, it.ToCanvas, it.Tint);
                        break;
                    }
                case TextGraphic text:
                    SetClips(n);
                    DrawText(text, in it, localToFrag);
                    break;
            }
        }
    }

    private static Clip MaskClipOf(in MaskClip m, in Mat3 fragToCanvas) => new()
    {
        FragToLocal = Mat3.FromAffine(m.CanvasToMask) * fragToCanvas,
        Rect = m.Rect,
        Radius = m.CornerRadius,
    };

    private unsafe void SetClips(int n)
    {
        if (n == setClipCount && Same(n)) return;
        Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < n; i++)
        {
            setClips[i] = clips[i];
            var c = clips[i];
            m0[i] = c.FragToLocal.R0;
            m1[i] = c.FragToLocal.R1;
            m2[i] = c.FragToLocal.R2;
            rects[i] = new Vector4(c.Rect.X, c.Rect.Y, c.Rect.X + c.Rect.Width, c.Rect.Y + c.Rect.Height);
            radii[i] = c.Radius;
        }
        Rlgl.EnableShader(shader.Gpu.Id);
        if (n > 0)
        {
            fixed (Vector3* p = m0) Rlgl.SetUniform(shader.M0, p, (int)ShaderUniformDataType.Vec3, n);
            fixed (Vector3* p = m1) Rlgl.SetUniform(shader.M1, p, (int)ShaderUniformDataType.Vec3, n);
            fixed (Vector3* p = m2) Rlgl.SetUniform(shader.M2, p, (int)ShaderUniformDataType.Vec3, n);
            fixed (Vector4* p = rects) Rlgl.SetUniform(shader.Rects, p, (int)ShaderUniformDataType.Vec4, n);
            fixed (float* p = radii) Rlgl.SetUniform(shader.Radii, p, (int)ShaderUniformDataType.Float, n);
        }
        Rlgl.SetUniform(shader.Count, &n, (int)ShaderUniformDataType.Int, 1);
        setClipCount = n;
    }

    private bool Same(int n)
    {
        for (int i = 0; i < n; i++)
        {
            ref var a = ref clips[i];
            ref var b = ref setClips[i];
            if (a.Rect != b.Rect || a.Radius != b.Radius || a.FragToLocal.R0 != b.FragToLocal.R0 ||
                a.FragToLocal.R1 != b.FragToLocal.R1 || a.FragToLocal.R2 != b.FragToLocal.R2) return false;
        }
        return true;
    }

    // ---- geometry ----

    private void Vertex(Vector2 canvasPoint)
    {
        if (world)
        {
            var p = Vector3.Transform(new Vector3(canvasPoint, 0f), toWorld);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        else Rlgl.Vertex2f(canvasPoint.X * scale, targetHeight - canvasPoint.Y * scale);
    }

    /// <summary>A quad of the element's frame: corners (x0, y0)-(x1, y1) with texture coordinates (u0, v0)-(u1, v1) at the same corners.</summary>
    private void Quad(in Matrix3x2 toCanvas, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Vector2 shift)
    {
        Rlgl.TexCoord2f(u0, v0); Vertex(Vector2.Transform(new Vector2(x0, y0), toCanvas) + shift);
        Rlgl.TexCoord2f(u1, v0); Vertex(Vector2.Transform(new Vector2(x1, y0), toCanvas) + shift);
        Rlgl.TexCoord2f(u1, v1); Vertex(Vector2.Transform(new Vector2(x1, y1), toCanvas) + shift);
        Rlgl.TexCoord2f(u0, v1); Vertex(Vector2.Transform(new Vector2(x0, y1), toCanvas) + shift);
    }

    private static void Color(EngineColor c) =>
        Rlgl.Color4f(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    private void DrawImage(RawImage img, Rect r, in Matrix3x2 toCanvas, EngineColor tint)
    {
        uint tex = img.Texture != null ? textures.Get(img.Texture, frame) : Rlgl.GetTextureIdDefault();
        var uv = img.UVRect;
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Color(tint);
        // Engine textures keep row 0 at the bottom, as GL does: v grows upward with y.
        Quad(toCanvas, r.X, r.Y, r.X + r.Width, r.Y + r.Height, uv.X, uv.Y, uv.X + uv.Width, uv.Y + uv.Height, Vector2.Zero);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private unsafe void DrawText(TextGraphic text, in UIDrawItem it, in Mat3 localToFrag)
    {
        if (!Measure(text, in it, in localToFrag, out var font, out var layout, out float pxPerUnit, out float wantedPixels)) return;
        var regular = fonts.Get(font, wantedPixels);
        var bold = font.Bold != null ? fonts.Get(font.Bold, wantedPixels) : null;
        // Pixel-exact screen text: glyph corners snap to whole pixels when the element is not turned.
        ref readonly var m = ref it.ToCanvas;
        bool snap = !world && MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f;
        var fade = it.Multiplier * new EngineColor(1, 1, 1, text.Color.A);

        if (text.ShadowColor.A > 0f)
            DrawGlyphs(layout, font, regular, bold, in it, pxPerUnit, snap, text.ShadowOffset, text.ShadowColor * fade);
        if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
        {
            var outline = text.OutlineColor * fade;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                DrawGlyphs(layout, font, regular, bold, in it, pxPerUnit, snap, new Vector2(MathF.Cos(a), MathF.Sin(a)) * text.OutlineWidth, outline);
            }
        }
        DrawGlyphs(layout, font, regular, bold, in it, pxPerUnit, snap, Vector2.Zero, null);
    }

    // The text's font and layout, the target pixels per layout unit, and the glyph height it is drawn at; false when it draws nothing.
    private static bool Measure(TextGraphic text, in UIDrawItem it, in Mat3 localToFrag, [NotNullWhen(true)] out EngineFont? font,
        [NotNullWhen(true)] out TextLayout? layout, out float pxPerUnit, out float wantedPixels)
    {
        layout = null;
        pxPerUnit = wantedPixels = 0f;
        font = text.EffectiveFont;
        if (font == null) return false;
        layout = text.GetLayout(it.Rect);
        if (layout.Glyphs.Count == 0) return false;
        pxPerUnit = PixelsPerUnit(localToFrag, it.Rect.Center);
        if (pxPerUnit <= 0f) return false;
        wantedPixels = layout.FontSize * (font.Ascender - font.Descender) * pxPerUnit;
        return true;
    }

    /// <summary>
    /// Starts rasterising, on worker threads, the glyph atlases the screen-space texts of
    /// <paramref name="scene"/> will be drawn from on a screen of <paramref name="width"/> x
    /// <paramref name="height"/> and that are not made yet, so that they are ready (or nearly) when the
    /// screen pass asks for them after the meshes and the post-processing. Called after the first
    /// step, when a run's first screen of text appears all at once: about 15 ms of rasters otherwise
    /// in line before the first picture.
    /// </summary>
    public void PrepareScreenAtlases(Scene scene, int width, int height)
    {
        var ui = scene.FindSystem<UISystem>();
        if (ui == null) return;
        var list = LayoutFor(scene, ui, width, height);
        for (int di = 0; di < list.Count; di++)
        {
            var d = list[di];
            if (d.Mode != CanvasMode.ScreenSpace) continue;
            var canvasToFrag = Mat3.Scale(d.Scale);
            var items = d.Items;
            for (int ii = 0; ii < items.Count; ii++)
            {
                var it = items[ii];
                if (it.Graphic is not TextGraphic text || (it.Tint.A <= 0f && it.Multiplier.A <= 0f)) continue;
                var localToFrag = canvasToFrag * Mat3.FromAffine(it.ToCanvas);
                if (!localToFrag.TryInvert(out _) || !Measure(text, in it, in localToFrag, out var font, out _, out _, out float wanted)) continue;
                fonts.Prepare(font, wanted);
                if (font.Bold != null) fonts.Prepare(font.Bold, wanted);
            }
        }
    }

    /// <summary>One pass over the glyphs: moved by <paramref name="offset"/> layout units, in one colour (a shadow or outline) or their own.</summary>
    private unsafe void DrawGlyphs(TextLayout layout, EngineFont font, FontAtlasCache.Atlas regular, FontAtlasCache.Atlas? bold,
        in UIDrawItem it, float pxPerUnit, bool snap, Vector2 offset, EngineColor? flat)
    {
        float size = layout.FontSize;
        float lineSpan = font.Ascender - font.Descender;
        ref readonly var m = ref it.ToCanvas;
        float fauxBold = bold == null ? MathF.Max(size * 0.04f, 0.75f / pxPerUnit) : 0f;
        var glyphs = layout.Glyphs;
        for (int gi = 0; gi < glyphs.Count; gi++)
        {
            var g = glyphs[gi];
            var atlas = g.Bold && bold != null ? bold : regular;
            var f = atlas.Font;
            int index = atlas.Index.TryGetValue(g.Codepoint, out var found) ? found : atlas.Fallback;
            var rec = f.Recs[index];
            var info = f.Glyphs[index];
            float pad = f.GlyphPadding;
            float k = size * lineSpan / atlas.PixelSize; // layout units per atlas pixel
            float x0 = g.X + offset.X + (info.OffsetX - pad) * k;
            float top = g.Baseline + offset.Y + atlas.AscentPixels * k - (info.OffsetY - pad) * k;
            float x1 = x0 + (rec.Width + 2 * pad) * k;
            float bottom = top - (rec.Height + 2 * pad) * k;
            float tw = f.Texture.Width, th = f.Texture.Height;
            float u0 = (rec.X - pad) / tw, u1 = (rec.X + rec.Width + pad) / tw;
            float vTop = (rec.Y - pad) / th, vBottom = (rec.Y + rec.Height + pad) / th;

            var shift = Vector2.Zero;
            if (snap)
            {
                var c = Vector2.Transform(new Vector2(x0, top), m) * scale;
                shift = (new Vector2(MathF.Round(c.X), MathF.Round(c.Y)) - c) / scale;
            }
            // Tag colours replace the text's colour but keep its opacity, the group's and the button tint.
            var color = flat ?? (g.Color is { } tag ? tag * it.Multiplier * new EngineColor(1, 1, 1, it.Graphic.Color.A) : it.Tint);
            Rlgl.SetTexture(f.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Color(color);
            Quad(m, x0, bottom, x1, top, u0, vBottom, u1, vTop, shift);
            if (g.Bold && bold == null)
                Quad(m, x0 + fauxBold, bottom, x1 + fauxBold, top, u0, vBottom, u1, vTop, shift);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Target pixels per layout unit around a point of the element (the square root of the local area scale).</summary>
    private static float PixelsPerUnit(in Mat3 localToFrag, Vector2 at)
    {
        if (!localToFrag.TryMap(at, out var p) || !localToFrag.TryMap(at + Vector2.UnitX, out var px) || !localToFrag.TryMap(at + Vector2.UnitY, out var py))
            return 0f;
        var a = px - p;
        var b = py - p;
        return MathF.Sqrt(MathF.Abs(a.X * b.Y - a.Y * b.X));
    }

    private static Camera? FirstCamera(Scene scene)
    {
        foreach (var c in scene.FindAll<Camera>())
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
