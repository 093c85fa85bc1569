using System.Numerics;
using Raylib_cs;
using Slashline.Desktop.Hosting;
using EngineColor = Slashline.Engine.Core.Color;
using Material = Slashline.Engine.Rendering.Material;
using Mesh = Slashline.Engine.Rendering.Mesh;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Draws a scene with rlgl, reading only the scene model. The order of a frame:
/// <list type="number">
/// <item>clear the screen;</item>
/// <item>for each active camera by ascending Depth, in its viewport (or in its own render texture
/// while post-processing is on for it): clear (colour if the camera asks, always depth), opaque meshes,
/// then transparent and additive meshes back to front (by RenderQueue first), then every
/// <see cref="ICameraPass"/> (particles, flares); then, for a post-processed camera, every active
/// <see cref="IPostProcessPass"/> in turn and the result copied into the viewport;</item>
/// <item>every <see cref="IScreenOverlay"/> (screen-space UI) on top, in raylib's 2D state.</item>
/// </list>
/// The frame loop allocates nothing here in steady state: lists and scratch arrays are reused.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private struct DrawItem
    {
        public GpuMesh Gpu;
        public int SubMesh;
        public Material Material;
        public GpuShader Shader;
        public Matrix4x4 World;
        public bool Wireframe;
        public float Distance;
        public int Queue;
    }

    // A Comparison made once: List.Sort(IComparer) wraps the comparer in a new delegate on every call.
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);

    private sealed class CameraTargets
    {
        public RenderTexture2D A, B;
        public int Width, Height;
        public int LastUsedFrame;
    }

    private static readonly EngineColor Ambient = new(0.22f, 0.23f, 0.28f);
    private static readonly int EmissionColorId = ShaderProperty.EmissionColor;

    private readonly GpuMeshCache meshCache = new();
    private readonly GpuTextureCache textureCache = new();
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<(Light light, float score)> chosenLights = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> blended = new();
    private readonly Dictionary<Camera, CameraTargets> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> staleTargets = new();
    private readonly List<ICameraPass> cameraPasses = new();
    private readonly List<IPostProcessPass> postPasses = new();
    private readonly List<IScreenOverlay> overlays = new();
    private readonly Vector4[] lightPosition = new Vector4[ShaderLibrary.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[ShaderLibrary.MaxLights];
    private readonly Vector4[] lightDirection = new Vector4[ShaderLibrary.MaxLights];
    private int frame;

    /// <summary>Made by the window host once the GL context exists.</summary>
    public SceneRenderer(EngineLog log)
    {
        Shaders = new ShaderLibrary(log);
    }

    public ShaderLibrary Shaders { get; }

    /// <summary>Meshes currently on the GPU (for diagnostics and tests).</summary>
    public int UploadedMeshCount => meshCache.Count;

    /// <summary>Takes the drawing modules' passes, in the order given.</summary>
    public void AddModules(IEnumerable<IHostModule> modules)
    {
        foreach (var m in modules)
        {
            if (m is ICameraPass c) cameraPasses.Add(c);
            if (m is IPostProcessPass p) postPasses.Add(p);
            if (m is IScreenOverlay o) overlays.Add(o);
        }
    }

    /// <summary>Draws one frame of <paramref name="scene"/> onto the current framebuffer of <paramref name="width"/> x <paramref name="height"/> pixels (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Scene scene, int width, int height)
    {
        frame++;
        Collect(scene);
        SortCameras();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        var clear = cameras.Count > 0 ? cameras[0].ClearColor : EngineColor.Black;
        Gl.ClearColor(clear.R, clear.G, clear.B, 1f);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);

        foreach (var cam in cameras) DrawCamera(scene, cam, width, height);

        Enter2D(width, height);
        if (overlays.Count > 0)
        {
            var sf = new ScreenFrame { Scene = scene, Renderer = this, Width = width, Height = height };
            foreach (var o in overlays) o.DrawScreen(in sf);
            Rlgl.DrawRenderBatchActive();
        }

        if (frame % 60 == 0)
        {
            meshCache.Evict(frame);
            textureCache.Evict(frame);
            EvictTargets();
        }
    }

    private void DrawCamera(Scene scene, Camera cam, int screenW, int screenH)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * screenW), y = (int)MathF.Round(vp.Y * screenH);
        int w = (int)MathF.Round(vp.Z * screenW), h = (int)MathF.Round(vp.W * screenH);
        if (w <= 0 || h <= 0) return;

        float aspect = w / (float)h;
        var proj = cam.Orthographic
            ? GlConventions.Orthographic(cam.OrthographicSize, aspect, cam.NearClip, cam.FarClip)
            : GlConventions.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip);
        var view = cam.ViewMatrix;
        var camPos = cam.Transform.Position;

        var probe = new CameraFrame
        {
            Scene = scene, Camera = cam, Renderer = this, View = view, Projection = proj, Position = camPos,
            X = x, Y = y, Width = w, Height = h, ScreenWidth = screenW, ScreenHeight = screenH,
        };
        bool post = false;
        if (cam.PostProcessing)
            foreach (var p in postPasses)
                if (p.IsActive(in probe)) { post = true; break; }

        CameraTargets? t = null;
        var clear = cam.ClearColor;
        Rlgl.DrawRenderBatchActive();
        if (post)
        {
            t = TargetsFor(cam, w, h);
            Rlgl.EnableFramebuffer(t.A.Id);
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.DisableScissorTest();
            // Alone in its texture, a camera that keeps the picture below starts transparent and is blended over it.
            if (cam.ClearColorBuffer) Gl.ClearColor(clear.R, clear.G, clear.B, 1f);
            else Gl.ClearColor(0, 0, 0, 0);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        }
        else
        {
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Gl.ClearColor(clear.R, clear.G, clear.B, 1f);
            Gl.Clear(cam.ClearColorBuffer ? Gl.ColorBufferBit | Gl.DepthBufferBit : Gl.DepthBufferBit);
        }

        ChooseLights(camPos);
        BuildDrawLists(cam, camPos);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlConventions.CullEngineBackFaces();
        var viewProj = view * proj;
        float time = scene.Clock.GameTime;

        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var d in opaque) DrawItemNow(in d, in viewProj, camPos, time);
        if (blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var d in blended)
            {
                Rlgl.SetBlendMode(IsAdditive(d) ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawItemNow(in d, in viewProj, camPos, time);
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableShader();
        Rlgl.DisableWireMode();

        if (cameraPasses.Count > 0)
        {
            // raylib's own 3D calls are wound for a right-handed world: no culling while passes draw.
            Rlgl.DisableBackfaceCulling();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixProjection(GlConventions.ToRaylib(proj));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(GlConventions.ToRaylib(view));
            var cf = new CameraFrame
            {
                Scene = scene, Camera = cam, Renderer = this, View = view, Projection = proj, Position = camPos,
                X = post ? 0 : x, Y = post ? 0 : y, Width = w, Height = h, ScreenWidth = screenW, ScreenHeight = screenH,
                Target = post ? t!.A : null,
            };
            foreach (var p in cameraPasses) p.DrawCamera(in cf);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();

        if (post)
        {
            Rlgl.DisableFramebuffer();
            Enter2D(w, h);
            var pf = probe with { X = 0, Y = 0, Target = t!.A };
            var src = t.A;
            var dst = t.B;
            foreach (var p in postPasses)
            {
                if (!p.IsActive(in pf)) continue;
                p.Render(in pf, src, dst);
                Rlgl.DrawRenderBatchActive();
                (src, dst) = (dst, src);
                pf = pf with { Target = src };
            }
            Enter2D(screenW, screenH);
            Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, screenH - y - h, w, h),
                Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
        }
    }

    private static bool IsAdditive(in DrawItem d) => d.Material.Blend == Engine.Rendering.BlendMode.Additive || d.Shader.Name == "Glow";

    private void BuildDrawLists(Camera cam, Vector3 camPos)
    {
        opaque.Clear();
        blended.Clear();
        int mask = cam.CullingMask;
        foreach (var r in renderers)
        {
            var o = r.SceneObject;
            if ((mask & (1 << o.Layer)) == 0) continue;
            var mc = o.GetComponent<MeshComponent>();
            var mesh = mc?.SharedMesh;
            if (mesh == null) continue;
            var gpu = meshCache.Get(mesh, frame);
            if (gpu == null) continue;
            var world = o.Transform.LocalToWorld;
            float dist = Vector3.DistanceSquared(world.Translation, camPos);
            for (int s = 0; s < gpu.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s);
                if (mat == null || gpu.Counts[s] == 0) continue;
                var shader = Shaders.For(mat);
                var item = new DrawItem
                {
                    Gpu = gpu, SubMesh = s, Material = mat, Shader = shader, World = world,
                    Wireframe = r.Wireframe, Distance = dist, Queue = mat.RenderQueue,
                };
                if (mat.Blend == Engine.Rendering.BlendMode.Opaque && shader.Name != "Glow") opaque.Add(item);
                else blended.Add(item);
            }
        }
        if (blended.Count > 1) blended.Sort(BackToFront);
    }

    private unsafe void DrawItemNow(in DrawItem d, in Matrix4x4 viewProj, Vector3 camPos, float time)
    {
        var sh = d.Shader;
        var mat = d.Material;
        Rlgl.EnableShader(sh.Id);

        var world = d.World;
        if (sh.Mvp >= 0) Rlgl.SetUniformMatrix(sh.Mvp, GlConventions.ToRaylib(world * viewProj));
        if (sh.Model >= 0) Rlgl.SetUniformMatrix(sh.Model, GlConventions.ToRaylib(world));
        if (sh.Normal >= 0)
        {
            // The GL normal matrix is the inverse transpose of the GL model matrix (the transpose of
            // the row-vector world matrix); written as a row-vector matrix, that is Transpose(inverse).
            Matrix4x4.Invert(world, out var inv);
            Rlgl.SetUniformMatrix(sh.Normal, GlConventions.ToRaylib(Matrix4x4.Transpose(inv)));
        }
        var c = mat.Color.ToVector4();
        if (sh.Color >= 0) Rlgl.SetUniform(sh.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
        var e = mat.IsKeywordEnabled("_EMISSION") ? mat.GetColor(EmissionColorId).ToVector4() : Vector4.Zero;
        if (sh.Emission >= 0) Rlgl.SetUniform(sh.Emission, &e, (int)ShaderUniformDataType.Vec4, 1);
        if (sh.Time >= 0) Rlgl.SetUniform(sh.Time, &time, (int)ShaderUniformDataType.Float, 1);
        if (sh.ViewPos >= 0) Rlgl.SetUniform(sh.ViewPos, &camPos, (int)ShaderUniformDataType.Vec3, 1);
        if (sh.Ambient >= 0)
        {
            var a = new Vector3(Ambient.R, Ambient.G, Ambient.B);
            Rlgl.SetUniform(sh.Ambient, &a, (int)ShaderUniformDataType.Vec3, 1);
        }
        if (sh.LightCount >= 0)
        {
            int n = chosenLights.Count;
            Rlgl.SetUniform(sh.LightCount, &n, (int)ShaderUniformDataType.Int, 1);
            fixed (Vector4* p = lightPosition) Rlgl.SetUniform(sh.LightPosition, p, (int)ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            fixed (Vector4* p = lightColor) Rlgl.SetUniform(sh.LightColor, p, (int)ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
            fixed (Vector4* p = lightDirection) Rlgl.SetUniform(sh.LightDirection, p, (int)ShaderUniformDataType.Vec4, ShaderLibrary.MaxLights);
        }
        // The concrete dictionaries enumerate without allocating; the read-only interfaces would box.
        if (mat.Floats is Dictionary<int, float> floats)
            foreach (var (id, v) in floats)
            {
                int loc = sh.PropertyLocation(id);
                var f = v;
                if (loc >= 0) Rlgl.SetUniform(loc, &f, (int)ShaderUniformDataType.Float, 1);
            }
        if (mat.Colors is Dictionary<int, EngineColor> colors)
            foreach (var (id, col) in colors)
            {
                if (id == ShaderProperty.Color) continue;
                int loc = sh.PropertyLocation(id);
                var v4 = col.ToVector4();
                if (loc >= 0) Rlgl.SetUniform(loc, &v4, (int)ShaderUniformDataType.Vec4, 1);
            }

        var tex = mat.MainTexture;
        uint texId = tex != null ? textureCache.Get(tex, frame) : Rlgl.GetTextureIdDefault();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texId);
        if (sh.Texture0 >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(sh.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        var g = d.Gpu;
        Rlgl.EnableVertexArray(g.Vao);
        // Channels a mesh lacks read a constant instead (rlgl wants the component count here).
        if (!g.HasNormals) { var n = Vector3.UnitY; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.NormalLoc, &n, (int)ShaderAttributeDataType.Vec3, 3); }
        if (!g.HasUv) { var uv = Vector2.Zero; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.TexCoordLoc, &uv, (int)ShaderAttributeDataType.Vec2, 2); }
        if (!g.HasColors) { var w = Vector4.One; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.ColorLoc, &w, (int)ShaderAttributeDataType.Vec4, 4); }

        var topology = g.Topologies[d.SubMesh];
        int mode = topology switch
        {
            MeshTopology.Lines => Gl.Lines,
            MeshTopology.LineStrip => Gl.LineStrip,
            _ => Gl.Triangles,
        };
        if (d.Wireframe && topology == MeshTopology.Triangles) Rlgl.EnableWireMode();
        Gl.DrawElements(mode, g.Counts[d.SubMesh], Gl.UnsignedInt, g.Offsets[d.SubMesh] * sizeof(uint));
        if (d.Wireframe && topology == MeshTopology.Triangles) Rlgl.DisableWireMode();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
    }

    /// <summary>Keeps every directional light and the strongest point and spot lights near the camera, up to <see cref="ShaderLibrary.MaxLights"/>.</summary>
    private void ChooseLights(Vector3 camPos)
    {
        chosenLights.Clear();
        foreach (var l in lights)
        {
            float score = l.Type == LightType.Directional
                ? float.MaxValue
                : l.Intensity * l.Range / (1f + Vector3.Distance(l.Transform.Position, camPos));
            int i = chosenLights.Count;
            chosenLights.Add((l, score));
            while (i > 0 && chosenLights[i - 1].score < score)
            {
                chosenLights[i] = chosenLights[i - 1];
                i--;
            }
            chosenLights[i] = (l, score);
        }
        if (chosenLights.Count > ShaderLibrary.MaxLights) chosenLights.RemoveRange(ShaderLibrary.MaxLights, chosenLights.Count - ShaderLibrary.MaxLights);
        Array.Clear(lightPosition);
        Array.Clear(lightColor);
        Array.Clear(lightDirection);
        for (int i = 0; i < chosenLights.Count; i++)
        {
            var l = chosenLights[i].light;
            var t = l.Transform;
            var col = l.Color;
            lightColor[i] = new Vector4(col.R * l.Intensity, col.G * l.Intensity, col.B * l.Intensity, l.Range);
            switch (l.Type)
            {
                case LightType.Directional:
                    lightPosition[i] = new Vector4(t.Forward, 0f);
                    break;
                case LightType.Point:
                    lightPosition[i] = new Vector4(t.Position, 1f);
                    break;
                default:
                    lightPosition[i] = new Vector4(t.Position, 2f);
                    lightDirection[i] = new Vector4(t.Forward, MathF.Cos(l.SpotAngle * 0.5f * MathEx.Deg2Rad));
                    break;
            }
        }
    }

    /// <summary>Finds the active renderers, cameras and lights, walking the scene tree without allocating.</summary>
    private void Collect(Scene scene)
    {
        renderers.Clear();
        cameras.Clear();
        lights.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) CollectFrom(roots[i]);
    }

    private void CollectFrom(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.Exists) continue;
            switch (c)
            {
                case MeshRenderer r: renderers.Add(r); break;
                case Camera cam: cameras.Add(cam); break;
                case Light l: lights.Add(l); break;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) CollectFrom(o.GetChild(i));
    }

    private void SortCameras()
    {
        // Stable insertion sort by depth: equal depths keep scene order.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private CameraTargets TargetsFor(Camera cam, int w, int h)
    {
        if (!targets.TryGetValue(cam, out var t))
        {
            t = new CameraTargets();
            targets.Add(cam, t);
        }
        if (t.Width != w || t.Height != h)
        {
            if (t.Width != 0)
            {
                Raylib.UnloadRenderTexture(t.A);
                Raylib.UnloadRenderTexture(t.B);
            }
            // Half-float pictures keep emission above 1 for bloom.
            t.A = Effects.HdrTargets.Load(w, h, depth: true);
            t.B = Effects.HdrTargets.Load(w, h, depth: true);
            t.Width = w;
            t.Height = h;
        }
        t.LastUsedFrame = frame;
        return t;
    }

    private void EvictTargets()
    {
        foreach (var (cam, t) in targets)
            if (frame - t.LastUsedFrame > 120) staleTargets.Add(cam);
        foreach (var cam in staleTargets)
        {
            var t = targets[cam];
            Raylib.UnloadRenderTexture(t.A);
            Raylib.UnloadRenderTexture(t.B);
            targets.Remove(cam);
        }
        staleTargets.Clear();
    }

    /// <summary>Flushes rlgl and puts it in raylib's 2D state for a target of <paramref name="width"/> x <paramref name="height"/>: top-left origin, no depth test, alpha blending.</summary>
    public static void Enter2D(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // raylib's default: cull GL back faces, as its 2D shapes expect
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>Copies <paramref name="source"/> into all of <paramref name="destination"/>, upright, through <paramref name="shader"/> when given (blending off).</summary>
    public static void Blit(RenderTexture2D source, RenderTexture2D destination, GpuShader? shader = null)
    {
        Raylib.BeginTextureMode(destination);
        Rlgl.DisableColorBlend();
        if (shader != null) Raylib.BeginShaderMode(shader.Shader);
        Raylib.DrawTexturePro(source.Texture, new Rectangle(0, 0, source.Texture.Width, -source.Texture.Height),
            new Rectangle(0, 0, destination.Texture.Width, destination.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (shader != null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        meshCache.Dispose();
        textureCache.Dispose();
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t.A);
            Raylib.UnloadRenderTexture(t.B);
        }
        targets.Clear();
        Shaders.Dispose();
    }
}
