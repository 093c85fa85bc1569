/*
 * Measures the CPU side of one effects frame, particles stepped and then post-processing recorded,
 * without opening a window. Setup builds the scene, the two volumes, the camera and the render
 * context once, and Frame reuses them on every call. Within RenderCamera the added Feature
 * enqueues its CopyPass, which records a full-screen round trip through a temporary target.
 * Cleanup disposes the scene and takes back the shader registration.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Slashline.Benchmarks;

/// <summary>
/// One frame of the effects model: 10 looping particle systems of 200 live particles each (2,000
/// particles with gravity, drag, size and colour curves) stepped by the scene, plus one camera's
/// post-processing frame (effective settings of two volumes, a full-screen pass and the bloom
/// recording). Target: well under 1 ms a frame and no allocation.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class FxFrameBenchmark
{
    private Scene scene = null!;
    private PostProcessingSystem post = null!;
    private Camera camera = null!;
    private RenderContext context = null!;

    private sealed class CopyPass : RenderPass
    {
        private static readonly int Temp = ShaderProperty.Id("_BenchTemp");
        private readonly Material material = new("Bench");

        /// <summary>
        /// Goes through Temp because a pass cannot safely sample the target it is writing to. The
        /// list returns to the pool only after the context has executed it.
        /// </summary>
        public override void Execute(RenderContext ctx, ref RenderingData data)
        {
            var cmd = CommandListPool.Get("Bench");
            cmd.SetGlobalTexture(ShaderProperty.MainTex, data.CameraColorTarget);
            cmd.GetTemporaryRT(Temp, data.ScaledPixelWidth, data.ScaledPixelHeight);
            cmd.Blit(data.CameraColorTarget, Temp);
            cmd.Blit(Temp, data.CameraColorTarget, material, 0);
            ctx.ExecuteCommandList(cmd);
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>
    /// Hands over the same pass instance each frame, so enqueuing creates no new pass.
    /// </summary>
    private sealed class Feature : RendererFeature
    {
        private readonly CopyPass pass = new() { RenderPassEvent = RenderPassEvent.BeforePostProcessing };
        public override void Create() { }
        public override void AddRenderPasses(CameraRenderer renderer, ref RenderingData data) => renderer.EnqueuePass(pass);
    }

    [GlobalSetup]
    public void Setup()
    {
        Shader.Register("Bloom", null, 5);
        scene = new Scene("fx-bench");
        for (int i = 0; i < 10; i++)
        {
            var o = new SceneObject("Sparks" + i);
            o.Transform.Position = new Vector3(i, 0, 0);
            var p = o.AddComponent<ParticleSystem>();
            // 400 particles a second living 0.5 s level off at 400 × 0.5 = 200 alive, under the
            // cap of 250, so the cap does not cut emission.
            p.EmissionRate = 400f;
            p.StartLifetime = 0.5f;
            p.SpreadAngle = 40f;
            p.Gravity = 1f;
            p.Drag = 0.5f;
            p.SizeOverLife = AnimationCurve.Linear(0, 1, 1, 0);
            p.ColorOverLife = Gradient.Between(Color.White, Color.Clear);
            p.MaxParticles = 250;
            scene.Place(o);
        }
        // Both volumes override the same setting, 1 at priority 0 and 2 at priority 1, so there
        // are two values to resolve.
        for (int v = 0; v < 2; v++)
        {
            var profile = new VolumeProfile();
            profile.Add<Bloom>().Intensity.Override(1f + v);
            var vo = new SceneObject("Volume" + v);
            var vol = vo.AddComponent<Volume>();
            vol.Profile = profile;
            vol.Priority = v;
            scene.Place(vo);
        }
        camera = scene.CreateObject("Camera").AddComponent<Camera>();
        post = scene.GetSystem<PostProcessingSystem>();
        post.AddFeature(new Feature());
        context = new RenderContext();
        // 120 frames are 2 s, four particle lifetimes, so the count has levelled off before
        // measuring. Frame needs every field assigned above.
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        scene.Dispose();
        Shader.Unregister("Bloom");
    }

    [Benchmark]
    public void Frame()
    {
        scene.Frame(1f / 60f);
        post.RenderCamera(camera, 540, 960, context);
    }
}
