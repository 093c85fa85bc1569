using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slashline.Engine.Core;
using Slashline.Engine.Rendering;
using EngineColor = Slashline.Engine.Core.Color;

namespace Slashline.Desktop.Rendering;

/// <summary>
/// Draws a scene with rlgl, reading only the scene model, in the steps the frame pipeline calls in
/// order (see <see cref="FramePipeline"/>): <see cref="BeginFrame"/> (find renderers, cameras
/// and lights; build the frame's draw list once, opaque draws sorted by shader, material and mesh;
/// clear the screen), then per camera <see cref="TryView"/>, <see cref="OpenCamera"/> (its own picture
/// or its viewport; clear), <see cref="DrawMeshes"/> (the draws in its culling mask: opaque in the
/// frame's order, then transparent and additive back to front), <see cref="BeginCameraPasses"/>/<see cref="EndCameraPasses"/>
/// around the passes, <see cref="Present"/> (the picture into the viewport), and <see cref="EndFrame"/>.
/// The frame allocates nothing here in steady state: lists and scratch arrays are reused.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache meshCache = new();
    private readonly GpuTextureCache textureCache = new();
    private readonly CameraPictures pictures = new();
    private readonly LightPicker lights = new();
    private readonly BlobShadows shadows = new();
    // Made after the first frame (MakeVertexBatch): its 32 buffers take about 15 ms to make, more
    // than the first frame loses drawing with raylib's one.
    private VertexBatch? batch;
    private readonly bool shadowsOn;
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private int frame;
    private int cameraStamp;

    /// <summary>Made by the window host once the GL context exists.</summary>
    /// <param name="instancing">false draws one object per call (SLASHLINE_NO_INSTANCING=1), to compare</param>
    /// <param name="shadows">false leaves out the bodies' shadows on the floors (SLASHLINE_NO_SHADOWS=1), to measure them</param>
    public SceneRenderer(EngineLog log, bool instancing = true, bool shadows = true)
    {
        shadowsOn = shadows;
        Shaders = new ShaderLibrary(log, instancing);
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
            Scene = scene,
            Camera = cam,
            Renderer = this,
            View = cam.ViewMatrix,
            Projection = w > 0 && h > 0
                ? cam.Orthographic
                    ? GlConventions.Orthographic(cam.OrthographicSize, aspect, cam.NearClip, cam.FarClip)
                    : GlConventions.Perspective(cam.FieldOfView, aspect, cam.NearClip, cam.FarClip)
                : Matrix4x4.Identity,
            Position = cam.Transform.Position,
            X = x,
            Y = y,
            Width = w,
            Height = h,
            ScreenWidth = screenW,
            ScreenHeight = screenH,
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
            var target = pictures.For(cam, view.Width, view.Height, frame);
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
        lights.Choose(f.Position);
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
        PhaseProfile.Current?.Mark("opaque");
        if (shadows.Active)
        {
            // Over the opaque floor, under the glows; the batch leaves rlgl's own program and arrays bound.
            shadows.Draw(in f, f.Camera.CullingMask, lights.KeyLightDirection());
            boundShader = 0;
            boundTexture = 0;
            boundVao = uint.MaxValue;
            GlConventions.CullEngineBackFaces();
            Rlgl.EnableDepthTest();
        }
        PhaseProfile.Current?.Mark("shadows");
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

    /// <summary>
    /// Puts rlgl in the state of <see cref="BeginCameraPasses"/> on the screen, in the camera's
    /// viewport (scissored), over its finished picture: for what must not go through the camera's
    /// post-processing. The picture's depth is not there: depth test off.
    /// </summary>
    public static void BeginCameraOverlays(in CameraFrame view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(view.X, view.Y, view.Width, view.Height);
        BeginCameraPasses(in view);
        Rlgl.DisableDepthTest();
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

    /// <summary>
    /// Frees what the scene just replaced had on the GPU (its meshes, textures, camera pictures) at
    /// once, instead of when each has gone unused long enough: a reload must not pile up old scenes.
    /// </summary>
    public void ReleaseScene()
    {
        meshCache.Clear();
        textureCache.Clear();
        pictures.Clear();
    }

    /// <summary>Ends the frame: every 60 frames, GPU meshes, textures and camera pictures unused for a while are freed.</summary>
    public void EndFrame()
    {
        if (frame % 60 != 0) return;
        meshCache.Evict(frame);
        textureCache.Evict(frame);
        pictures.Evict(frame);
    }

    /// <summary>Finds the active renderers, cameras and lights, walking the scene tree without allocating.</summary>
    private void Collect(Scene scene)
    {
        renderers.Clear();
        cameras.Clear();
        lights.Lights.Clear();
        shadows.FloorComponents.Clear();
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
                case Light l: lights.Lights.Add(l); break;
                case ShadowFloor floor when shadowsOn: shadows.FloorComponents.Add(floor); break;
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

    /// <summary>From the next frame on, rlgl's batch takes several vertex buffers in turn (see <see cref="VertexBatch"/>).</summary>
    internal void MakeVertexBatch() => batch ??= new();

    public void Dispose()
    {
        meshCache.Dispose();
        textureCache.Dispose();
        pictures.Dispose();
        shadows.Dispose();
        Shaders.Dispose();
        batch?.Dispose();
    }
}
