using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineColor = Slashline.Engine.Core.Color;
using Material = Slashline.Engine.Rendering.Material;
using Mesh = Slashline.Engine.Rendering.Mesh;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Draws a scene with rlgl, reading only the scene model, in the steps the frame pipeline calls in
/// order (see <see cref="Hosting.FramePipeline"/>): <see cref="BeginFrame"/> (find renderers, cameras
/// and lights; build the frame's draw list once, opaque draws sorted by shader, material and mesh;
/// clear the screen), then per camera <see cref="TryView"/>, <see cref="OpenCamera"/> (its own picture
/// or its viewport; clear), <see cref="DrawMeshes"/> (the draws in its culling mask: opaque in the
/// frame's order, then transparent and additive back to front), <see cref="BeginCameraPasses"/>/<see cref="EndCameraPasses"/>
/// around the passes, <see cref="Present"/> (the picture into the viewport), and <see cref="EndFrame"/>.
/// The frame allocates nothing here in steady state: lists and scratch arrays are reused.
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
        // Both in rlgl's layout, worked out once per frame for every camera that draws the item.
        public Matrix4x4 GlModel;
        public Matrix4x4 GlNormal;
        public int LayerBit;
        public bool Wireframe;
        public float Distance;
        public int Queue;
        public int Index;
        public int MaterialKey;
        // Equal for materials that differ at most in colour and emission (copies of one material
        // tinted apart, like the track's line lights): one instanced draw can take them all.
        public int FamilyKey;
    }

    // Comparisons made once: List.Sort(IComparer) wraps the comparer in a new delegate on every call.
    private static readonly Comparison<DrawItem> BackToFront = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue)
        : a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance)
        : a.Index.CompareTo(b.Index);

    // Opaque draws grouped so that a program is bound once per run of equal ones; within those by
    // material family, mesh and sub-mesh, so that a run of one mesh binds its vertex array once and
    // goes to the GPU as one instanced draw; and by material, so that its uniforms are set once.
    private static readonly Comparison<DrawItem> ByShaderMaterialAndMesh = static (a, b) =>
        a.Shader.Id != b.Shader.Id ? a.Shader.Id.CompareTo(b.Shader.Id)
        : a.FamilyKey != b.FamilyKey ? a.FamilyKey.CompareTo(b.FamilyKey)
        : a.Gpu.Vao != b.Gpu.Vao ? a.Gpu.Vao.CompareTo(b.Gpu.Vao)
        : a.SubMesh != b.SubMesh ? a.SubMesh.CompareTo(b.SubMesh)
        : !ReferenceEquals(a.Material, b.Material) && a.MaterialKey != b.MaterialKey ? a.MaterialKey.CompareTo(b.MaterialKey)
        : a.Index.CompareTo(b.Index);

    private sealed class CameraPicture
    {
        public RenderTexture2D Target;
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
    // The frame's draws, built once in BeginFrame: opaque ones already in drawing order, blended ones
    // in scene order (their order depends on the camera's position). Each camera takes those in its mask.
    private readonly List<DrawItem> frameOpaque = new();
    private readonly List<DrawItem> frameBlended = new();
    private readonly List<DrawItem> opaque = new();
    private readonly List<DrawItem> blended = new();
    private readonly Dictionary<Camera, CameraPicture> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> stalePictures = new();
    private readonly Vector4[] lightPosition = new Vector4[ShaderLibrary.MaxLights];
    private readonly Vector4[] lightColor = new Vector4[ShaderLibrary.MaxLights];
    private readonly Vector4[] lightDirection = new Vector4[ShaderLibrary.MaxLights];
    // One instanced draw's matrices, in rlgl's layout.
    private readonly Matrix4x4[] runMvp, runModel, runNormal;
    private readonly Vector4[] runColor, runEmission;
    private int frame;
    private int cameraStamp;

    // What the GL state holds while meshes draw, so that unchanged state is not set again.
    private uint boundShader;
    private uint boundTexture;
    private uint boundVao;

    /// <summary>Made by the window host once the GL context exists.</summary>
    public SceneRenderer(EngineLog log)
    {
        Shaders = new ShaderLibrary(log);
        runMvp = new Matrix4x4[Shaders.InstanceLimit];
        runModel = new Matrix4x4[Shaders.InstanceLimit];
        runNormal = new Matrix4x4[Shaders.InstanceLimit];
        runColor = new Vector4[Shaders.InstanceLimit];
        runEmission = new Vector4[Shaders.InstanceLimit];
    }

    public ShaderLibrary Shaders { get; }

    /// <summary>Meshes currently on the GPU (for diagnostics and tests).</summary>
    public int UploadedMeshCount => meshCache.Count;

    /// <summary>Meshes drawn in the last frame, one per sub-mesh of each renderer and camera that sees it.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Draw calls of the last frame (meshes only): fewer than <see cref="MeshesDrawn"/> where runs of one mesh and material went as one instanced draw.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertex arrays bound in the last frame: fewer than <see cref="DrawCalls"/> where draws of one mesh follow each other.</summary>
    public int VertexArrayBinds { get; private set; }

    /// <summary>
    /// Starts a frame of <paramref name="scene"/> on the current framebuffer of <paramref name="width"/> x
    /// <paramref name="height"/> pixels (between BeginDrawing and EndDrawing): finds the active
    /// renderers, cameras (ascending Depth, equal depths in scene order) and lights, and clears the
    /// screen with the first camera's clear colour. Returns the cameras to draw.
    /// </summary>
    public IReadOnlyList<Camera> BeginFrame(Scene scene, int width, int height)
    {
        frame++;
        MeshesDrawn = 0;
        DrawCalls = 0;
        VertexArrayBinds = 0;
        Collect(scene);
        SortCameras();
        BuildFrameDrawList();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
        var clear = cameras.Count > 0 ? cameras[0].ClearColor : EngineColor.Black;
        Gl.ClearColor(clear.R, clear.G, clear.B, 1f);
        Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
        return cameras;
    }

    /// <summary>The camera's view of this frame: its viewport in screen pixels and its matrices. False for an empty viewport.</summary>
    public bool TryView(Scene scene, Camera cam, int screenW, int screenH, out CameraFrame view)
    {
        var vp = cam.Viewport;
        int x = (int)MathF.Round(vp.X * screenW), y = (int)MathF.Round(vp.Y * screenH);
        int w = (int)MathF.Round(vp.Z * screenW), h = (int)MathF.Round(vp.W * screenH);
        float aspect = w / (float)h;
        view = new CameraFrame
        {
            Scene = scene, Camera = cam, Renderer = this, View = cam.ViewMatrix,
            Projection = w > 0 && h > 0
                ? cam.Orthographic
                    ? GlConventions.Orthographic(cam.OrthographicSize, aspect, cam.NearClip, cam.FarClip)
                    : GlConventions.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip)
                : Matrix4x4.Identity,
            Position = cam.Transform.Position,
            X = x, Y = y, Width = w, Height = h, ScreenWidth = screenW, ScreenHeight = screenH,
        };
        return w > 0 && h > 0;
    }

    /// <summary>
    /// Binds where the camera draws and clears it: with <paramref name="ownPicture"/>, a render texture
    /// of the viewport's size (the frame's viewport then starts at 0, 0 and <see cref="CameraFrame.Target"/>
    /// is set), else the viewport on the screen, scissored. Depth is always cleared, colour when the
    /// camera asks (alone in its picture, a camera that keeps the picture below starts transparent).
    /// </summary>
    public CameraFrame OpenCamera(in CameraFrame view, bool ownPicture)
    {
        var cam = view.Camera;
        var clear = cam.ClearColor;
        Rlgl.DrawRenderBatchActive();
        if (ownPicture)
        {
            var target = PictureFor(cam, view.Width, view.Height);
            Rlgl.EnableFramebuffer(target.Id);
            Rlgl.Viewport(0, 0, view.Width, view.Height);
            Rlgl.DisableScissorTest();
            if (cam.ClearColorBuffer) Gl.ClearColor(clear.R, clear.G, clear.B, 1f);
            else Gl.ClearColor(0, 0, 0, 0);
            Gl.Clear(Gl.ColorBufferBit | Gl.DepthBufferBit);
            return view with { X = 0, Y = 0, Target = target };
        }
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
        Gl.ClearColor(clear.R, clear.G, clear.B, 1f);
        Gl.Clear(cam.ClearColorBuffer ? Gl.ColorBufferBit | Gl.DepthBufferBit : Gl.DepthBufferBit);
        return view;
    }

    /// <summary>
    /// The camera's meshes: every active <see cref="MeshRenderer"/> in its culling mask, one draw per
    /// sub-mesh with its material; opaque ones grouped by shader and material, then transparent and
    /// additive ones by RenderQueue and back to front with depth writes off.
    /// </summary>
    public void DrawMeshes(in CameraFrame f)
    {
        cameraStamp++;
        ChooseLights(f.Position);
        TakeCameraDrawLists(f.Camera, f.Position);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlConventions.CullEngineBackFaces();
        var viewProj = f.View * f.Projection;
        float time = f.Scene.Clock.GameTime;
        boundShader = 0;
        boundTexture = 0;
        boundVao = uint.MaxValue;
        Rlgl.ActiveTextureSlot(0);

        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Read in place: a draw item is a few hundred bytes.
        var items = CollectionsMarshal.AsSpan(opaque);
        for (int i = 0; i < items.Length;)
        {
            ref readonly var d = ref items[i];
            var instanced = Shaders.InstancedOf(d.Shader);
            if (instanced == null)
            {
                DrawItemNow(in d, in viewProj, f.Position, time);
                i++;
                continue;
            }
            var run = items.Slice(i, RunLength(items, i, instanced.MaxInstances));
            DrawRun(instanced, run, in viewProj, f.Position, time);
            i += run.Length;
        }
        if (blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var d in blended)
            {
                Rlgl.SetBlendMode(IsAdditive(d) ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                DrawItemNow(in d, in viewProj, f.Position, time);
            }
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableWireMode();
        MeshesDrawn += opaque.Count + blended.Count;
    }

    /// <summary>
    /// Puts rlgl in the state camera passes draw in: the camera's matrices (so raylib's 3D calls take
    /// engine world coordinates), depth test on, depth writes on, culling off, alpha blending.
    /// </summary>
    public static void BeginCameraPasses(in CameraFrame f)
    {
        // raylib's own 3D calls are wound for a right-handed world: no culling while passes draw.
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(f.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlConventions.ToRaylib(f.View));
    }

    /// <summary>Flushes the passes' drawing and leaves the camera's target bound, with depth test and scissor off.</summary>
    public static void EndCameraPasses(in CameraFrame f)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        if (f.Target != null) Rlgl.DisableFramebuffer();
    }

    /// <summary>Copies a camera's own picture into its viewport on the screen (blended over what is there).</summary>
    public static void Present(in CameraFrame f, in CameraFrame view)
    {
        if (f.Target is not { } picture) return;
        Enter2D(f.ScreenWidth, f.ScreenHeight);
        int w = view.Width, h = view.Height;
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(view.X, f.ScreenHeight - view.Y - h, w, h),
            Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Ends the frame: every 60 frames, GPU meshes, textures and camera pictures unused for a while are freed.</summary>
    public void EndFrame()
    {
        if (frame % 60 != 0) return;
        meshCache.Evict(frame);
        textureCache.Evict(frame);
        EvictPictures();
    }

    private static bool IsAdditive(in DrawItem d) => d.Material.Blend == Engine.Rendering.BlendMode.Additive || d.Shader.Name == "Glow";

    /// <summary>Every active renderer's draws, once per frame: mesh on the GPU, material, program and matrices.</summary>
    private void BuildFrameDrawList()
    {
        frameOpaque.Clear();
        frameBlended.Clear();
        int index = 0;
        foreach (var r in renderers)
        {
            var o = r.SceneObject;
            var mc = o.GetComponent<MeshComponent>();
            var mesh = mc?.SharedMesh;
            if (mesh == null) continue;
            var gpu = meshCache.Get(mesh, frame);
            if (gpu == null) continue;
            var world = o.Transform.LocalToWorld;
            var glModel = GlConventions.ToRaylib(world);
            // The GL normal matrix is the inverse transpose of the GL model matrix (the transpose of
            // the row-vector world matrix); written as a row-vector matrix, that is Transpose(inverse),
            // which in rlgl's layout is the inverse itself.
            Matrix4x4.Invert(world, out var inverse);
            for (int s = 0; s < gpu.SubMeshCount; s++)
            {
                var mat = r.MaterialFor(s);
                if (mat == null || gpu.Counts[s] == 0) continue;
                var shader = Shaders.For(mat);
                var item = new DrawItem
                {
                    Gpu = gpu, SubMesh = s, Material = mat, Shader = shader, World = world,
                    GlModel = glModel, GlNormal = inverse, LayerBit = 1 << o.Layer,
                    Wireframe = r.Wireframe, Queue = mat.RenderQueue, Index = index++,
                    MaterialKey = RuntimeHelpers.GetHashCode(mat), FamilyKey = FamilyOf(mat),
                };
                if (mat.Blend == Engine.Rendering.BlendMode.Opaque && shader.Name != "Glow") frameOpaque.Add(item);
                else frameBlended.Add(item);
            }
        }
        if (frameOpaque.Count > 1) frameOpaque.Sort(ByShaderMaterialAndMesh);
    }

    /// <summary>The frame's draws in the camera's culling mask: opaque ones in the frame's order, blended ones back to front from it.</summary>
    private void TakeCameraDrawLists(Camera cam, Vector3 camPos)
    {
        opaque.Clear();
        blended.Clear();
        int mask = cam.CullingMask;
        foreach (var d in frameOpaque)
            if ((mask & d.LayerBit) != 0) opaque.Add(d);
        foreach (var d in frameBlended)
        {
            if ((mask & d.LayerBit) == 0) continue;
            var item = d;
            item.Distance = Vector3.DistanceSquared(d.World.Translation, camPos);
            blended.Add(item);
        }
        if (blended.Count > 1) blended.Sort(BackToFront);
    }

    /// <summary>
    /// How many draws from <paramref name="start"/> on can go as one: same program, mesh, sub-mesh and
    /// wireframe, and materials alike apart from colour and emission (which go per instance).
    /// </summary>
    private static int RunLength(ReadOnlySpan<DrawItem> items, int start, int max)
    {
        ref readonly var a = ref items[start];
        int end = start + 1;
        while (end < items.Length && end - start < max)
        {
            ref readonly var b = ref items[end];
            if (!ReferenceEquals(a.Shader, b.Shader) || !ReferenceEquals(a.Gpu, b.Gpu) || a.SubMesh != b.SubMesh
                || a.Wireframe != b.Wireframe || a.FamilyKey != b.FamilyKey || !AlikeButColour(a.Material, b.Material)) break;
            end++;
        }
        return end - start;
    }

    /// <summary>A key equal for materials that <see cref="AlikeButColour"/> (equal keys can still differ: the run checks).</summary>
    private static int FamilyOf(Material m)
    {
        // A sum of the entries' hashes, so that two copies whose dictionaries were filled in another order still meet.
        int sum = m.MainTexture != null ? RuntimeHelpers.GetHashCode(m.MainTexture) : 0;
        if (m.Floats is Dictionary<int, float> floats)
            foreach (var (id, v) in floats) sum += Mix(id, BitConverter.SingleToInt32Bits(v));
        if (m.Colors is Dictionary<int, EngineColor> colors)
            foreach (var (id, c) in colors)
                if (!PerInstance(id))
                    sum += Mix(id, Mix(Mix(BitConverter.SingleToInt32Bits(c.R), BitConverter.SingleToInt32Bits(c.G)),
                        Mix(BitConverter.SingleToInt32Bits(c.B), BitConverter.SingleToInt32Bits(c.A))));
        return sum;
    }

    // Not HashCode.Combine: its seed differs between processes, and the key orders draws.
    private static int Mix(int a, int b) => (int)BitOperations.RotateLeft((uint)a * 0x9E3779B1u, 13) ^ b * 0x27D4EB2D;

    // The colour properties an instanced draw takes per object; every other property must match.
    private static bool PerInstance(int id) => id == ShaderProperty.Color || id == EmissionColorId;

    /// <summary>Whether the two materials draw alike but for their colour and emission: same texture, same other properties.</summary>
    private static bool AlikeButColour(Material a, Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (!ReferenceEquals(a.MainTexture, b.MainTexture) || a.Floats.Count != b.Floats.Count) return false;
        if (a.Floats is Dictionary<int, float> fa)
            foreach (var (id, v) in fa)
                if (!b.Floats.TryGetValue(id, out var w) || !v.Equals(w)) return false;
        // Every shared colour of a is in b with the same value; equal counts then leave b no other.
        if (a.Colors is not Dictionary<int, EngineColor> ca || b.Colors is not Dictionary<int, EngineColor> cb) return false;
        int shared = 0;
        foreach (var (id, c) in ca)
        {
            if (PerInstance(id)) continue;
            shared++;
            if (!cb.TryGetValue(id, out var d) || !c.Equals(d)) return false;
        }
        foreach (var (id, _) in cb)
            if (!PerInstance(id)) shared--;
        return shared == 0;
    }

    /// <summary>Draws the run in one instanced call of <paramref name="sh"/>, each item with its own matrices, colour and emission.</summary>
    private unsafe void DrawRun(GpuShader sh, ReadOnlySpan<DrawItem> run, in Matrix4x4 viewProj, Vector3 camPos, float time)
    {
        ref readonly var first = ref run[0];
        int count = run.Length;
        Bind(sh, in first, camPos, time);
        for (int k = 0; k < count; k++)
        {
            ref readonly var d = ref run[k];
            runMvp[k] = GlConventions.ToRaylib(d.World * viewProj);
            runModel[k] = d.GlModel;
            runNormal[k] = d.GlNormal;
            runColor[k] = d.Material.Color.ToVector4();
            runEmission[k] = EmissionOf(d.Material);
        }
        fixed (Matrix4x4* p = runMvp) if (sh.Mvps >= 0) Rlgl.SetUniformMatrices(sh.Mvps, p, count);
        fixed (Matrix4x4* p = runModel) if (sh.Models >= 0) Rlgl.SetUniformMatrices(sh.Models, p, count);
        fixed (Matrix4x4* p = runNormal) if (sh.Normals >= 0) Rlgl.SetUniformMatrices(sh.Normals, p, count);
        fixed (Vector4* p = runColor) if (sh.Colors >= 0) Rlgl.SetUniform(sh.Colors, p, (int)ShaderUniformDataType.Vec4, count);
        fixed (Vector4* p = runEmission) if (sh.Emissions >= 0) Rlgl.SetUniform(sh.Emissions, p, (int)ShaderUniformDataType.Vec4, count);
        Submit(in first, count);
    }

    private void DrawItemNow(in DrawItem d, in Matrix4x4 viewProj, Vector3 camPos, float time)
    {
        var sh = d.Shader;
        Bind(sh, in d, camPos, time);
        if (sh.Mvp >= 0) Rlgl.SetUniformMatrix(sh.Mvp, GlConventions.ToRaylib(d.World * viewProj));
        if (sh.Model >= 0) Rlgl.SetUniformMatrix(sh.Model, d.GlModel);
        if (sh.Normal >= 0) Rlgl.SetUniformMatrix(sh.Normal, d.GlNormal);
        Submit(in d, 1);
    }

    /// <summary>Puts the program, the camera's and the material's uniforms, the texture and the vertex array of a draw in place, setting only what changed.</summary>
    private unsafe void Bind(GpuShader sh, in DrawItem d, Vector3 camPos, float time)
    {
        var mat = d.Material;
        if (boundShader != sh.Id)
        {
            Rlgl.EnableShader(sh.Id);
            boundShader = sh.Id;
        }
        if (sh.CameraStamp != cameraStamp)
        {
            // What every draw of this camera shares: set once per program and camera.
            sh.CameraStamp = cameraStamp;
            sh.LastMaterial = null;
            SetCameraUniforms(sh, camPos, time);
        }
        if (!ReferenceEquals(sh.LastMaterial, mat) || sh.LastMaterialVersion != mat.Version)
        {
            sh.LastMaterial = mat;
            sh.LastMaterialVersion = mat.Version;
            SetMaterialUniforms(sh, mat);
        }

        var tex = mat.MainTexture;
        uint texId = tex != null ? textureCache.Get(tex, frame) : Rlgl.GetTextureIdDefault();
        if (texId != boundTexture)
        {
            Rlgl.EnableTexture(texId);
            boundTexture = texId;
        }

        var g = d.Gpu;
        if (g.Vao != boundVao)
        {
            // A run of draws of one mesh sets up its attributes once: the constants below are context
            // state, not the vertex array's, and nothing between two draws of the run changes them.
            Rlgl.EnableVertexArray(g.Vao);
            boundVao = g.Vao;
            VertexArrayBinds++;
            // Channels a mesh lacks read a constant instead (rlgl wants the component count here).
            if (!g.HasNormals) { var n = Vector3.UnitY; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.NormalLoc, &n, (int)ShaderAttributeDataType.Vec3, 3); }
            if (!g.HasUv) { var uv = Vector2.Zero; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.TexCoordLoc, &uv, (int)ShaderAttributeDataType.Vec2, 2); }
            if (!g.HasColors) { var w = Vector4.One; Rlgl.SetVertexAttributeDefault((int)GpuMeshCache.ColorLoc, &w, (int)ShaderAttributeDataType.Vec4, 4); }
        }
    }

    /// <summary>The draw call itself: <paramref name="instances"/> copies of the item's sub-mesh (1: a plain draw).</summary>
    private void Submit(in DrawItem d, int instances)
    {
        var g = d.Gpu;
        var topology = g.Topologies[d.SubMesh];
        int mode = topology switch
        {
            MeshTopology.Lines => Gl.Lines,
            MeshTopology.LineStrip => Gl.LineStrip,
            _ => Gl.Triangles,
        };
        bool wire = d.Wireframe && topology == MeshTopology.Triangles;
        if (wire) Rlgl.EnableWireMode();
        nint offset = g.Offsets[d.SubMesh] * sizeof(uint);
        if (instances == 1) Gl.DrawElements(mode, g.Counts[d.SubMesh], Gl.UnsignedInt, offset);
        else Gl.DrawElementsInstanced(mode, g.Counts[d.SubMesh], Gl.UnsignedInt, offset, instances);
        if (wire) Rlgl.DisableWireMode();
        DrawCalls++;
    }

    private unsafe void SetCameraUniforms(GpuShader sh, Vector3 camPos, float time)
    {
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
        if (sh.Texture0 >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(sh.Texture0, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    private static unsafe void SetMaterialUniforms(GpuShader sh, Material mat)
    {
        var c = mat.Color.ToVector4();
        if (sh.Color >= 0) Rlgl.SetUniform(sh.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
        var e = EmissionOf(mat);
        if (sh.Emission >= 0) Rlgl.SetUniform(sh.Emission, &e, (int)ShaderUniformDataType.Vec4, 1);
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
    }

    private static Vector4 EmissionOf(Material mat) =>
        mat.IsKeywordEnabled("_EMISSION") ? mat.GetColor(EmissionColorId).ToVector4() : Vector4.Zero;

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

    private RenderTexture2D PictureFor(Camera cam, int w, int h)
    {
        if (!pictures.TryGetValue(cam, out var p))
        {
            p = new CameraPicture();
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

    private void EvictPictures()
    {
        foreach (var (cam, p) in pictures)
            if (frame - p.LastUsedFrame > 120) stalePictures.Add(cam);
        foreach (var cam in stalePictures)
        {
            Raylib.UnloadRenderTexture(pictures[cam].Target);
            pictures.Remove(cam);
        }
        stalePictures.Clear();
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
        foreach (var p in pictures.Values) Raylib.UnloadRenderTexture(p.Target);
        pictures.Clear();
        Shaders.Dispose();
    }
}
