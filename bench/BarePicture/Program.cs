using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slashline.Desktop.Effects;
using Slashline.Desktop.Rendering;
using Slashline.Engine.Core;
using Slashline.Engine.Particles;
using Slashline.Engine.PostProcessing;
using Slashline.Engine.UI;
using Slashline.Game.Host;
using Slashline.Game.Settings;
using Engine = Slashline.Engine.Rendering;
using Font = Raylib_cs.Font;
using RColor = Raylib_cs.Color;

// The limit of the game's own picture: the game is played headless by its autoplay bot (seed 3) for
// a number of frames and that frame is recorded (every mesh with its matrix and material, the
// lights, the camera, the bloom's settings, the live particles and the screen's UI as the engine
// laid it out); a plain raylib window then draws that one frame over and over as the game would:
// the game's mesh GLSL, one draw call per mesh (raylib's DrawMesh), blended meshes back to front,
// particles as additive quads, the same three-pass bloom from the game's Bloom.fs, then the UI's
// images (DrawTexturePro, rounded panels by DrawRectangleRounded) and its glyphs (DrawTextCodepoint
// from raylib atlases of the game's font at the size the game draws them). None of the game's
// drawing code runs. Left out: the blob shadows and the world-space UI (popups: the report counts
// their canvases); the game scene has no lens flares. The report lines are the window host's, so
// bench/window-frame.sh reads them the same way; SLASHLINE_UNCAPPED=1 lifts the 60 fps cap.
// With --frames N it records N frames evenly spaced up to that one and draws them in turn, one per
// drawn frame, so the picture goes through what a stretch of play shows, as the game's run does.
// Usage: BarePicture [seconds] [frame] [--frames N] [--screenshot FILE]   (defaults 20 s, frame 600, 1)
var rest = args.ToList();
string? screenshot = null;
int si = rest.IndexOf("--screenshot");
if (si >= 0 && si + 1 < rest.Count) { screenshot = rest[si + 1]; rest.RemoveRange(si, 2); }
int count = 1;
int ci = rest.IndexOf("--frames");
if (ci >= 0 && ci + 1 < rest.Count) { count = Math.Max(1, int.Parse(rest[ci + 1], CultureInfo.InvariantCulture)); rest.RemoveRange(ci, 2); }
double seconds = rest.Count > 0 ? double.Parse(rest[0], CultureInfo.InvariantCulture) : 20;
int recordAt = rest.Count > 1 ? int.Parse(rest[1], CultureInfo.InvariantCulture) : 600;
bool uncapped = Environment.GetEnvironmentVariable("SLASHLINE_UNCAPPED") == "1";
const int Width = 540, Height = 960, SteadyAfter = 60;

// The game's content beside the program, as the game finds it (the UI's font among it).
AssetRoot.Folder = AppContext.BaseDirectory;
var recorded = RecordedFrame.Record(Enumerable.Range(1, count).Select(k => Math.Max(1, recordAt * k / count)).ToArray(), Width, Height);

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(Width, Height, "bare picture");
Raylib.SetTargetFPS(uncapped ? 0 : 60);
var scenes = recorded.Select(f => new BareScene(f)).ToArray();
var bloom = new BareBloom(Path.Combine(AppContext.BaseDirectory, "Shaders", "Bloom.fs"), Width, Height);
var picture = HdrTargets.Load(Width, Height, depth: true);
var uis = recorded.Select(f => new BareUi(f)).ToArray();

// SLASHLINE_PROFILE=1: the GPU time of each phase as the game's profile reports it (meshes here
// include the lines and particles the game counts as camera passes).
var profile = new PhaseProfile(Environment.GetEnvironmentVariable("SLASHLINE_PROFILE") == "1");
var start = Process.GetCurrentProcess().StartTime;
var wall = Stopwatch.StartNew();
int frames = 0;
TimeSpan cpuAtSteady = default;
long wallAtSteady = 0;
while (!Raylib.WindowShouldClose() && wall.Elapsed.TotalSeconds < seconds)
{
    int k = frames % recorded.Count;
    var frame = recorded[k];
    Raylib.BeginDrawing();
    profile.BeginFrame();
    Raylib.BeginTextureMode(picture);
    Raylib.ClearBackground(frame.Clear);
    scenes[k].Draw();
    Raylib.EndTextureMode();
    profile.Mark(PhaseProfile.Phase.Meshes);
    Raylib.ClearBackground(RColor.Black);
    if (frame.Bloom.On) bloom.Run(picture, frame.Bloom, profile);
    else Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, RColor.White);
    profile.Mark(PhaseProfile.Phase.PostProcessing);
    uis[k].Draw();
    profile.Mark(PhaseProfile.Phase.ScreenOverlays);
    Raylib.EndDrawing();
    frames++;
    if (frames == 1) Console.Error.WriteLine($"startup: first frame presented {(DateTime.Now - start).TotalMilliseconds:0} ms after process start");
    if (frames == SteadyAfter)
    {
        cpuAtSteady = Process.GetCurrentProcess().TotalProcessorTime;
        wallAtSteady = wall.ElapsedMilliseconds;
    }
}
if (screenshot != null) Raylib.TakeScreenshot(screenshot);
int measured = frames - SteadyAfter;
if (measured > 0)
{
    double wallMs = (wall.ElapsedMilliseconds - wallAtSteady) / (double)measured;
    double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtSteady).TotalMilliseconds / measured;
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frame time: {1000.0 / wallMs:0.0} fps over {measured} frames after frame {SteadyAfter} ({(uncapped ? "uncapped" : "60 fps cap")}); {wallMs:0.00} ms per frame, {cpuMs:0.00} ms CPU per frame (user + system, every thread); {recorded.Count} recorded frames up to frame {recordAt}, {recorded.Count(f => f.Bloom.On)} of them with bloom: {recorded.Average(f => f.Draws.Count):0} meshes, {recorded.Average(f => f.Particles.Count):0} particles, {recorded.Average(f => f.Images.Count):0} UI images, {recorded.Average(f => f.Glyphs.Count):0} glyphs on average; not drawn: {recorded.Sum(f => f.WorldCanvases)} world-space canvases in all"));
}
if (profile.Enabled) Console.Error.WriteLine(profile.Report());
Raylib.CloseWindow();

/// <summary>One game frame as plain data: nothing in it refers to the engine's scene any more.</summary>
sealed class RecordedFrame
{
    public sealed record Draw(Engine.Mesh Mesh, int SubMesh, Matrix4x4 World, Vector4 Color, Vector4 Emission, Engine.Texture? Texture, bool Lit, Engine.BlendMode Blend, int Queue, bool Wireframe);
    public sealed record BloomSettings(bool On, float Threshold, float Intensity, float Scatter, Vector4 Tint);

    public List<Draw> Draws { get; } = new();
    public List<(Vector3 Position, float Size, Vector4 Color)> Particles { get; } = new();
    /// <summary>A screen-space image: its rectangle in screen pixels (top-left origin), texture (null: plain colour), tint and corner radius in pixels.</summary>
    public sealed record Image(Rectangle Rect, Engine.Texture? Texture, Rectangle Uv, RColor Tint, float Radius);
    /// <summary>A glyph: the font and the pixel size the game rasterises it at, where its line's top-left lands on screen, its colour.</summary>
    public sealed record Glyph(Slashline.Engine.UI.Font Font, int PixelSize, int Codepoint, Vector2 At, RColor Tint);

    public List<Image> Images { get; } = new();
    public List<Glyph> Glyphs { get; } = new();
    public int WorldCanvases { get; private set; }
    public List<(Vector3 A, Vector3 B, Vector4 Color)> Lines { get; } = new();
    public Vector4[] LightPosition { get; } = new Vector4[ShaderLibrary.MaxLights];
    public Vector4[] LightColor { get; } = new Vector4[ShaderLibrary.MaxLights];
    public Vector4[] LightDirection { get; } = new Vector4[ShaderLibrary.MaxLights];
    public int LightCount { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public Vector3 CameraPosition { get; private set; }
    public RColor Clear { get; private set; }
    public BloomSettings Bloom { get; private set; } = new(false, 1, 0, 0, Vector4.One);

    /// <summary>The frames numbered <paramref name="at"/> (ascending) of one seeded autoplay run.</summary>
    public static List<RecordedFrame> Record(int[] at, int width, int height)
    {
        var scene = HeadlessGame.Build(SettingsLoader.LoadDefault(), seed: 3);
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var bot = HostHooks.CreateAutoplayBot();
        var list = new List<RecordedFrame>();
        for (int i = 1, next = 0; next < at.Length; i++)
        {
            bot.BeforeFrame(scene);
            scene.Frame(1f / 60f);
            while (next < at.Length && at[next] == i)
            {
                list.Add(Snapshot(scene, width, height));
                next++;
            }
        }
        return list;
    }

    private static RecordedFrame Snapshot(Scene scene, int width, int height)
    {
        var f = new RecordedFrame();
        var lights = new List<Engine.Light>();
        Engine.Camera? cam = null;
        foreach (var o in Walk(scene))
        {
            foreach (var c in o.Components)
            {
                if (!c.Enabled || !c.Exists) continue;
                switch (c)
                {
                    case Engine.Camera k when cam == null || k.Depth < cam.Depth: cam = k; break;
                    case Engine.Light l: lights.Add(l); break;
                    case Engine.MeshRenderer r: f.AddDraws(r); break;
                    case ParticleSystem p:
                        foreach (var q in p.Particles)
                            f.Particles.Add((p.WorldSpace ? q.Position : Vector3.Transform(q.Position, p.Transform.LocalToWorld), p.SizeOf(q), p.ColorOf(q).ToVector4()));
                        break;
                }
            }
        }
        if (cam == null) throw new InvalidOperationException("the recorded frame has no camera");
        if (scene.FindSystem<UISystem>() is { } uiSystem) f.AddUi(uiSystem.Build(width, height), height);
        f.View = cam.ViewMatrix;
        f.Projection = GlConventions.Perspective(cam.FieldOfView, width / (float)height, cam.NearClip, cam.FarClip);
        f.CameraPosition = cam.Transform.Position;
        var cc = cam.ClearColor;
        f.Clear = new RColor((byte)(cc.R * 255), (byte)(cc.G * 255), (byte)(cc.B * 255), (byte)255);
        f.PickLights(lights);
        // The window updates the effective settings when it plans the camera; headless nothing does.
        var post = scene.FindSystem<PostProcessingSystem>();
        post?.UpdateStack(cam);
        var stack = post?.Stack;
        if (stack != null && stack.GetComponent<Bloom>() is { } b && b.IsActive())
            f.Bloom = new BloomSettings(true, b.Threshold.Value, b.Intensity.Value * BloomEffect.Gain, b.Scatter.Value, b.Tint.Value.ToVector4());
        return f;
    }

    // The screen's UI as the engine laid it out, in the order the game draws it; what is fully
    // transparent the game skips, and so does this.
    private void AddUi(IReadOnlyList<UICanvasDraw> canvases, int height)
    {
        foreach (var d in canvases)
        {
            if (d.Mode == CanvasMode.WorldSpace)
            {
                if (d.Items.Count > 0) WorldCanvases++;
                continue;
            }
            foreach (var it in d.Items)
            {
                if (it.Tint.A <= 0f) continue;
                // Canvas units to screen pixels, y down.
                Vector2 Screen(Vector2 local)
                {
                    var c = Vector2.Transform(local, it.ToCanvas) * d.Scale;
                    return new Vector2(c.X, height - c.Y);
                }
                switch (it.Graphic)
                {
                    case RawImage img:
                        {
                            var r = img.DrawRect(it.Rect);
                            var a = Screen(new Vector2(r.X, r.Y + r.Height));
                            var b = Screen(new Vector2(r.X + r.Width, r.Y));
                            var uv = img.UVRect;
                            Images.Add(new Image(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), img.Texture,
                                new Rectangle(uv.X, uv.Y, uv.Width, uv.Height), Bytes(it.Tint), img.CornerRadius * d.Scale));
                            break;
                        }
                    case TextGraphic text when text.EffectiveFont is { } font:
                        {
                            var layout = text.GetLayout(it.Rect);
                            float k = Vector2.Distance(Screen(Vector2.Zero), Screen(Vector2.UnitX));
                            int px = (int)MathF.Ceiling(layout.FontSize * (font.Ascender - font.Descender) * k);
                            if (px <= 0) break;
                            var tint = Bytes(it.Tint);
                            foreach (var g in layout.Glyphs)
                            {
                                // The line's top sits an ascender above the baseline.
                                var top = Screen(new Vector2(g.X, g.Baseline + font.Ascender * layout.FontSize));
                                Glyphs.Add(new Glyph(font, px, g.Codepoint, top, tint));
                            }
                            break;
                        }
                }
            }
        }
    }

    private static RColor Bytes(Slashline.Engine.Core.Color c) => new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    private static IEnumerable<SceneObject> Walk(Scene scene)
    {
        var stack = new Stack<SceneObject>(scene.Roots.Reverse());
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (!o.ActiveInHierarchy) continue;
            yield return o;
            for (int i = o.ChildCount - 1; i >= 0; i--) stack.Push(o.GetChild(i));
        }
    }

    private void AddDraws(Engine.MeshRenderer r)
    {
        var mesh = r.SceneObject.GetComponent<Engine.MeshComponent>()?.SharedMesh;
        if (mesh == null || mesh.VertexCount == 0 || mesh.VertexCount > ushort.MaxValue) return;
        var world = r.Transform.LocalToWorld;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var m = r.MaterialFor(s);
            if (m == null || mesh.GetIndices(s).Length == 0) continue;
            if (mesh.GetTopology(s) != Engine.MeshTopology.Triangles)
            {
                // Lines and line strips as world-space segments, drawn by rlgl in one batch.
                var idx = mesh.GetIndices(s);
                bool strip = mesh.GetTopology(s) == Engine.MeshTopology.LineStrip;
                for (int k = 0; k + 1 < idx.Length; k += strip ? 1 : 2)
                    Lines.Add((Vector3.Transform(mesh.Positions[idx[k]], world), Vector3.Transform(mesh.Positions[idx[k + 1]], world), m.Color.ToVector4()));
                continue;
            }
            var emission = m.IsKeywordEnabled("_EMISSION") ? m.GetColor(Engine.ShaderProperty.EmissionColor).ToVector4() : Vector4.Zero;
            Draws.Add(new Draw(mesh.Clone(), s, world, m.Color.ToVector4(), emission, m.MainTexture, m.ShaderName == "Lit", m.Blend, m.RenderQueue, r.Wireframe));
        }
    }

    // The renderer's rule: every directional light, then the strongest point and spot lights near the camera.
    private void PickLights(List<Engine.Light> lights)
    {
        var chosen = lights
            .Select((l, i) => (l, i, score: l.Type == Engine.LightType.Directional ? float.MaxValue : l.Intensity * l.Range / (1f + Vector3.Distance(l.Transform.Position, CameraPosition))))
            .OrderByDescending(x => x.score).ThenBy(x => x.i).Take(ShaderLibrary.MaxLights).ToList();
        LightCount = chosen.Count;
        for (int i = 0; i < chosen.Count; i++) ShaderLibrary.PackLight(chosen[i].l, out LightPosition[i], out LightColor[i], out LightDirection[i]);
    }
}

/// <summary>The recorded frame on the GPU: a raylib mesh per sub-mesh, the game's two mesh programs, drawn with DrawMesh.</summary>
sealed unsafe class BareScene
{
    private readonly RecordedFrame frame;
    private readonly Mesh[] meshes;
    private readonly Shader lit, unlit;
    private readonly Material litMaterial, unlitMaterial;
    private readonly int litColor, litEmission, unlitColor, unlitEmission;
    private readonly Dictionary<Engine.Texture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly int[] blendedOrder;
    private readonly Texture2D white;
    private readonly Texture2D glow = new GlowSprites().Glow;

    public BareScene(RecordedFrame frame)
    {
        this.frame = frame;
        // colDiffuse as a plain uniform: raylib's material colour is 8-bit and the game's glows go above 1.
        string Hdr(string fs) => fs.Replace("uniform vec4 colDiffuse;", "uniform vec4 u_color;\n#define colDiffuse u_color", StringComparison.Ordinal);
        lit = Raylib.LoadShaderFromMemory(ShaderLibrary.MeshVertex, Hdr(ShaderLibrary.LitFragment));
        unlit = Raylib.LoadShaderFromMemory(ShaderLibrary.MeshVertex, Hdr(ShaderLibrary.UnlitFragment));
        foreach (var s in new[] { lit, unlit })
        {
            s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(s, "matModel");
            s.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(s, "matNormal");
            int count = frame.LightCount;
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_lightCount"), count, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "u_lightPosition"), frame.LightPosition, ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "u_lightColor"), frame.LightColor, ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            Raylib.SetShaderValueV(s, Raylib.GetShaderLocation(s, "u_lightDirection"), frame.LightDirection, ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_viewPos"), frame.CameraPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "u_ambient"), new Vector3(0.22f, 0.23f, 0.28f), ShaderUniformDataType.Vec3);
        }
        litColor = Raylib.GetShaderLocation(lit, "u_color");
        litEmission = Raylib.GetShaderLocation(lit, "u_emission");
        unlitColor = Raylib.GetShaderLocation(unlit, "u_color");
        unlitEmission = Raylib.GetShaderLocation(unlit, "u_emission");
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit;
        unlitMaterial = Raylib.LoadMaterialDefault();
        unlitMaterial.Shader = unlit;
        var img = Raylib.GenImageColor(1, 1, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        meshes = frame.Draws.Select(Upload).ToArray();
        foreach (var d in frame.Draws)
            if (d.Texture != null && !textures.ContainsKey(d.Texture)) textures[d.Texture] = Upload(d.Texture);
        // Blended meshes: by queue, then back to front, as the renderer orders them.
        blendedOrder = Enumerable.Range(0, frame.Draws.Count).Where(i => frame.Draws[i].Blend != Engine.BlendMode.Opaque)
            .OrderBy(i => frame.Draws[i].Queue).ThenByDescending(i => Vector3.DistanceSquared(frame.Draws[i].World.Translation, frame.CameraPosition)).ThenBy(i => i).ToArray();
    }

    public void Draw()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(frame.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlConventions.ToRaylib(frame.View));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlConventions.CullEngineBackFaces();
        for (int i = 0; i < frame.Draws.Count; i++)
            if (frame.Draws[i].Blend == Engine.BlendMode.Opaque) DrawOne(i);
        Rlgl.DisableDepthMask();
        foreach (int i in blendedOrder)
        {
            Raylib.BeginBlendMode(frame.Draws[i].Blend == Engine.BlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawOne(i);
            Raylib.EndBlendMode();
        }
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.Begin(DrawMode.Lines);
        foreach (var (a, b, c) in frame.Lines)
        {
            Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        // Particles: camera-facing additive glow sprites, as the game's particle pass draws them.
        Rlgl.DisableBackfaceCulling();
        Matrix4x4.Invert(frame.View, out var camWorld);
        var right = new Vector3(camWorld.M11, camWorld.M12, camWorld.M13);
        var up = new Vector3(camWorld.M21, camWorld.M22, camWorld.M23);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.SetTexture(glow.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var (p, size, c) in frame.Particles)
        {
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            Rlgl.Color4f(c.X, c.Y, c.Z, c.W);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - r.X - u.X, p.Y - r.Y - u.Y, p.Z - r.Z - u.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - r.X + u.X, p.Y - r.Y + u.Y, p.Z - r.Z + u.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + r.X + u.X, p.Y + r.Y + u.Y, p.Z + r.Z + u.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + r.X - u.X, p.Y + r.Y - u.Y, p.Z + r.Z - u.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void DrawOne(int i)
    {
        var d = frame.Draws[i];
        var material = d.Lit ? litMaterial : unlitMaterial;
        var shader = d.Lit ? lit : unlit;
        Raylib.SetShaderValue(shader, d.Lit ? litColor : unlitColor, d.Color, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, d.Lit ? litEmission : unlitEmission, d.Emission, ShaderUniformDataType.Vec4);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture != null ? textures[d.Texture] : white;
        if (d.Wireframe) Rlgl.EnableWireMode();
        Raylib.DrawMesh(meshes[i], material, GlConventions.ToRaylib(d.World));
        if (d.Wireframe) Rlgl.DisableWireMode();
    }

    private static Mesh Upload(RecordedFrame.Draw d)
    {
        var m = d.Mesh;
        var idx = m.GetIndices(d.SubMesh);
        int n = m.VertexCount;
        var mesh = new Mesh { VertexCount = n, TriangleCount = idx.Length / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2), sizeof(float));
        mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)idx.Length, sizeof(ushort));
        for (int v = 0; v < n; v++)
        {
            var p = m.Positions[v];
            var nn = v < m.Normals.Length ? m.Normals[v] : Vector3.UnitY;
            var uv = v < m.Uv.Length ? m.Uv[v] : Vector2.Zero;
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = nn.X; mesh.Normals[v * 3 + 1] = nn.Y; mesh.Normals[v * 3 + 2] = nn.Z;
            mesh.TexCoords[v * 2] = uv.X; mesh.TexCoords[v * 2 + 1] = uv.Y;
        }
        for (int k = 0; k < idx.Length; k++) mesh.Indices[k] = (ushort)idx[k];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Texture2D Upload(Engine.Texture t)
    {
        var img = Raylib.GenImageColor(t.Width, t.Height, RColor.White);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255)));
            }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}

/// <summary>The game's bloom, pass for pass: Bloom.fs compiled per pass, the same targets and the same order as the engine's BloomEffect.</summary>
sealed unsafe class BareBloom
{
    private readonly Shader[] passes = new Shader[3];
    private readonly RenderTexture2D quarter, blur;
    private readonly int width, height;

    public BareBloom(string path, int width, int height)
    {
        this.width = width;
        this.height = height;
        var source = File.ReadAllText(path);
        int v = source.IndexOf("#version 330", StringComparison.Ordinal) + "#version 330".Length;
        for (int i = 0; i < passes.Length; i++)
            passes[i] = Raylib.LoadShaderFromMemory(null, source[..v] + $"\n#define PASS {i}\n" + source[v..]);
        int w4 = Math.Max(1, width / 4), h4 = Math.Max(1, height / 4);
        quarter = HdrTargets.Load(w4, h4, depth: false);
        blur = HdrTargets.Load(Math.Max(1, w4 / 2), Math.Max(1, h4 / 2), depth: false);
        foreach (var t in new[] { quarter, blur }) Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
    }

    private RecordedFrame.BloomSettings settings = new(false, 1, 0, 0, Vector4.One);

    public void Run(RenderTexture2D picture, RecordedFrame.BloomSettings settings, PhaseProfile profile)
    {
        this.settings = settings;
        // Marked as the game's profile marks its passes.
        Pass(0, picture, quarter);
        profile.Mark("Bloom pass 0");
        Pass(1, quarter, blur);
        profile.Mark("Bloom pass 1");
        Pass(2, picture, null, low: blur, tex: quarter);
        profile.Mark("Bloom pass 2");
    }

    private void Pass(int pass, RenderTexture2D src, RenderTexture2D? dst, RenderTexture2D? low = null, RenderTexture2D? tex = null)
    {
        var s = passes[pass];
        int dw = dst?.Texture.Width ?? width, dh = dst?.Texture.Height ?? height;
        if (dst is { } d) Raylib.BeginTextureMode(d);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(s);
        var ts = new Vector4(1f / src.Texture.Width, 1f / src.Texture.Height, src.Texture.Width, src.Texture.Height);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_MainTex_TexelSize"), ts, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_Threshold"), settings.Threshold, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_Intensity"), settings.Intensity, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_Scatter"), settings.Scatter, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, "_Tint"), settings.Tint, ShaderUniformDataType.Vec4);
        Rlgl.SetUniformSampler(Raylib.GetShaderLocation(s, "_MainTex"), src.Texture.Id);
        if (low is { } l) Rlgl.SetUniformSampler(Raylib.GetShaderLocation(s, "_BloomLow"), l.Texture.Id);
        if (tex is { } t) Rlgl.SetUniformSampler(Raylib.GetShaderLocation(s, "_BloomTex"), t.Texture.Id);
        Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, src.Texture.Width, -src.Texture.Height), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        if (dst != null) Raylib.EndTextureMode();
    }
}

/// <summary>The recorded UI by plain raylib calls in its 2D state: images as textured or rounded rectangles, glyphs one by one from raylib's atlases of the game's font.</summary>
sealed class BareUi
{
    private readonly RecordedFrame frame;
    private readonly Dictionary<Engine.Texture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Slashline.Engine.UI.Font, int), Font> fonts = new();

    public BareUi(RecordedFrame frame)
    {
        this.frame = frame;
        foreach (var i in frame.Images)
            if (i.Texture != null && !textures.ContainsKey(i.Texture)) textures[i.Texture] = BareScene.Upload(i.Texture);
        foreach (var g in frame.Glyphs)
            if (!fonts.ContainsKey((g.Font, g.PixelSize)))
            {
                var f = Raylib.LoadFontFromMemory(".ttf", g.Font.FileData, g.PixelSize, null, 0);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                fonts[(g.Font, g.PixelSize)] = f;
            }
    }

    public void Draw()
    {
        foreach (var i in frame.Images)
        {
            if (i.Texture == null || i.Texture.Width <= 4)
            {
                // A plain panel (the game's are a tiny white texture): rounded by geometry.
                float shortSide = MathF.Min(i.Rect.Width, i.Rect.Height);
                if (i.Radius > 0 && shortSide > 0) Raylib.DrawRectangleRounded(i.Rect, Math.Clamp(2 * i.Radius / shortSide, 0, 1), 8, i.Tint);
                else Raylib.DrawRectangleRec(i.Rect, i.Tint);
                continue;
            }
            var t = textures[i.Texture];
            // Engine textures keep row 0 at the bottom, as the upload does: a negative height puts v's start at the rectangle's foot.
            var src = new Rectangle(i.Uv.X * t.Width, i.Uv.Y * t.Height, i.Uv.Width * t.Width, -i.Uv.Height * t.Height);
            Raylib.DrawTexturePro(t, src, i.Rect, Vector2.Zero, 0, i.Tint);
        }
        foreach (var g in frame.Glyphs)
            Raylib.DrawTextCodepoint(fonts[(g.Font, g.PixelSize)], g.Codepoint, g.At, g.PixelSize, g.Tint);
        Rlgl.DrawRenderBatchActive();
    }
}
