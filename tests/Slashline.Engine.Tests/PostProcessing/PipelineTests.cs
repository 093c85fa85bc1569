/*
 * Checks how the post-processing system plans and runs a camera's passes, together with the
 * command lists, shaders and features it relies on. A feature enqueues the test passes for a
 * camera, and the render context keeps the executed commands so that a test can read them back.
 * PlanCamera decides what is needed and RunCamera carries it out, while RenderCamera goes from
 * camera to commands in one call. The shader registry and command list pool are static, so tests
 * that register "Bloom" remove it again in a finally block.
 */
using Slashline.TestSupport;


namespace Slashline.Engine.Tests.PostProcessing;

public class PipelineTests : IDisposable
{
    /// <summary>
    /// The same id names the texture when the target is requested and, converted to a
    /// RenderTargetId, the target in the blits.
    /// </summary>
    private static readonly int TempId = ShaderProperty.Id("_TempTargetTest");
    private static readonly int MainTexId = ShaderProperty.Id("_MainTex");
    private readonly Scene scene = new("pipeline");
    private readonly MemoryLogSink log = new();
    private readonly Camera camera;
    private readonly PostProcessingSystem sys;

    public PipelineTests()
    {
        // The sink is added before the camera and the system exist, so it also catches what they
        // log while starting. xUnit makes a new instance of the class for each test, so scenes and
        // logs are not shared.
        scene.Log.AddSink(log);
        camera = scene.CreateObject("cam").AddComponent<Camera>();
        sys = scene.GetSystem<PostProcessingSystem>();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A full-screen pass of the kind a game writes: copy out, copy back through a material.</summary>
    private sealed class CopyThroughPass : RenderPass
    {
        /// <summary>
        /// With no material the pass still writes its trace but records no commands, which lets a
        /// test look at bloom's commands alone.
        /// </summary>
        public Material? Material;
        private readonly List<string>? trace;
        public CopyThroughPass(RenderPassEvent at, List<string>? trace) { RenderPassEvent = at; this.trace = trace; }

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            // The trace is written before the early return, so it shows that the pass was run even
            // when it records nothing.
            trace?.Add($"{RenderPassEvent} pp={data.PostProcessingEnabled}");
            if (!data.PostProcessingEnabled || Material == null) return;
            var cmd = CommandListPool.Get("Render Test");
            cmd.SetGlobalTexture(MainTexId, data.CameraColorTarget);
            cmd.GetTemporaryRT(TempId, data.ScaledPixelWidth, data.ScaledPixelHeight, 0, TextureFilter.Point, RenderTextureFormat.Default);
            // A blit should not read the target it is writing, so the picture is copied out first
            // and then drawn back from the copy.
            cmd.Blit(data.CameraColorTarget, TempId);
            cmd.Blit(TempId, data.CameraColorTarget, Material, 0);
            // The list has to be executed before it goes back to the pool, because the next user
            // gets the same list emptied.
            context.ExecuteCommandList(cmd);
            CommandListPool.Release(cmd);
        }
    }

    /// <summary>
    /// Enqueues whatever Passes holds at the time, so a test can add or remove passes between
    /// frames. The counters show how often each hook was called.
    /// </summary>
    private sealed class Feature : RendererFeature
    {
        public readonly List<RenderPass> Passes = new();
        public int Created;
        public int Cameras;
        public override void Create() => Created++;
        public override void AddRenderPasses(CameraRenderer renderer, ref RenderingData data)
        {
            Cameras++;
            foreach (var p in Passes) renderer.EnqueuePass(p);
        }
    }

    private sealed class Throwing : RenderPass
    {
        public override void Execute(RenderContext context, ref RenderingData data) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_pass_records_its_copies_in_order_with_the_target_it_asked_for()
    {
        var shader = Shader.Register("Test/CopyThrough");
        var trace = new List<string>();
        var pass = new CopyThroughPass(RenderPassEvent.BeforePostProcessing, trace) { Material = new Material(shader) };
        var feature = new Feature();
        feature.Passes.Add(pass);
        sys.AddFeature(feature);
        // The creation hook runs when the feature is added, before any camera is drawn.
        Assert.Equal(1, feature.Created);

        var ctx = new RenderContext();
        sys.RenderCamera(camera, 540, 960, ctx);

        var c = ctx.Executed;
        // The scene has no bloom volume, so the four commands are those of the pass: set the
        // texture, get the target, copy out, copy back.
        Assert.Equal(4, c.Count);
        Assert.All(c, x => Assert.Equal("Render Test", x.ListName));
        Assert.Equal((RenderCommandKind.SetGlobalTexture, MainTexId, RenderTargetId.CameraTarget), (c[0].Kind, c[0].NameId, c[0].Source));
        // The camera's scaled size equals the requested 540 x 960 here, and the temporary target
        // takes it over with no depth bits.
        Assert.Equal((RenderCommandKind.GetTemporaryRT, TempId, 540, 960, 0, TextureFilter.Point, RenderTextureFormat.Default),
            (c[1].Kind, c[1].NameId, c[1].Width, c[1].Height, c[1].DepthBits, c[1].Filter, c[1].Format));
        Assert.Equal((RenderCommandKind.Blit, RenderTargetId.CameraTarget, (RenderTargetId)TempId), (c[2].Kind, c[2].Source, c[2].Destination));
        Assert.Equal((RenderCommandKind.BlitMaterial, (RenderTargetId)TempId, RenderTargetId.CameraTarget, 0), (c[3].Kind, c[3].Source, c[3].Destination, c[3].Pass));
        Assert.Same(pass.Material, c[3].Material);
        Assert.Equal("Test/CopyThrough", c[3].Material!.ShaderName);
        // The pass never released its target: the camera's end reclaims it.
        Assert.Empty(ctx.LiveTemporaries);
    }

    [Fact]
    public void Passes_run_in_frame_order_around_bloom_and_a_camera_without_post_processing_gets_no_bloom()
    {
        // Bloom runs only while a shader of this name is registered. The registration outlives the
        // test's scene, hence the finally below.
        Shader.Register("Bloom", null, 5);
        try
        {
            var profile = new VolumeProfile();
            profile.Add<Bloom>().Intensity.Override(1f);
            scene.CreateObject("volume").AddComponent<Volume>().Profile = profile;
            var trace = new List<string>();
            var feature = new Feature();
            // Enqueued out of order; the frame order is by place, stable among equals.
            feature.Passes.Add(new CopyThroughPass(RenderPassEvent.AfterPostProcessing, trace));
            feature.Passes.Add(new CopyThroughPass(RenderPassEvent.BeforePostProcessing, trace));
            feature.Passes.Add(new CopyThroughPass(RenderPassEvent.AfterOpaque, trace));
            sys.AddFeature(feature);

            var ctx = new RenderContext();
            var plan = sys.PlanCamera(camera, 200, 100);
            Assert.True(plan.NeedsTarget);
            Assert.True(plan.Bloom);
            sys.RunCamera(plan, ctx);
            Assert.Equal(["AfterOpaque pp=True", "BeforePostProcessing pp=True", "AfterPostProcessing pp=True"], trace);
            // The three traced passes have no material and record nothing, so what was executed
            // comes from bloom alone.
            Assert.All(ctx.Executed, x => Assert.Equal("Bloom", x.ListName));
            Assert.Contains(ctx.Executed, x => x.Kind == RenderCommandKind.BlitMaterial && x.Pass == 0 && x.Source.IsCameraTarget);
            // A pass still has to run after bloom and needs the result, so the last copy goes back
            // into the camera's target and not to the output. Presents is false below for the same
            // reason.
            var last = ctx.Executed.Last(x => x.Kind is RenderCommandKind.Blit or RenderCommandKind.BlitMaterial);
            Assert.True(last.Destination.IsCameraTarget);
            // Every temporary bloom made is released again.
            Assert.Equal(ctx.Executed.Count(x => x.Kind == RenderCommandKind.GetTemporaryRT), ctx.Executed.Count(x => x.Kind == RenderCommandKind.ReleaseTemporaryRT));
            Assert.False(plan.Presents);

            // With nothing after it, the bloom's composite goes straight to the camera's output.
            var after = feature.Passes[0];
            // Index 0 holds the AfterPostProcessing pass: it was added first, although it runs
            // last.
            feature.Passes.RemoveAt(0);
            trace.Clear();
            plan = sys.PlanCamera(camera, 200, 100);
            Assert.True(plan.Presents);
            // The context is used a second time, and the checks below hold only if Executed covers
            // this run alone.
            sys.RunCamera(plan, ctx);
            var final = ctx.Executed.Last(x => x.Kind is RenderCommandKind.Blit or RenderCommandKind.BlitMaterial);
            Assert.Equal((RenderCommandKind.BlitMaterial, BloomEffect.CompositePass, RenderTargetId.CameraTarget, RenderTargetId.CameraOutput), (final.Kind, final.Pass, final.Source, final.Destination));
            // Nothing is drawn back into the camera's target, which saves a copy of the whole
            // picture.
            Assert.DoesNotContain(ctx.Executed, x => x.Kind is RenderCommandKind.Blit or RenderCommandKind.BlitMaterial && x.Destination.IsCameraTarget);
            // The bloom's cost under software GL is its passes: three, whatever the picture's size.
            Assert.Equal(3, ctx.Executed.Count(x => x.Kind is RenderCommandKind.Blit or RenderCommandKind.BlitMaterial));
            // The pass goes back in so that the next part has three passes again.
            feature.Passes.Insert(0, after);

            trace.Clear();
            camera.PostProcessing = false;
            sys.RenderCamera(camera, 200, 100, ctx);
            // Switching post-processing off does not stop the passes from being called. Each is
            // told through the data that it is off, and it is the pass that returns early, so
            // nothing is executed.
            Assert.Equal(3, trace.Count);
            Assert.All(trace, t => Assert.EndsWith("pp=False", t));
            Assert.Empty(ctx.Executed);
        }
        finally
        {
            Shader.Unregister("Bloom");
        }
    }

    [Fact]
    public void Bloom_without_its_shader_stays_off_after_one_warning()
    {
        // The registry is shared, so the shader is removed first in case other code has registered
        // it.
        Shader.Unregister("Bloom");
        var profile = new VolumeProfile();
        profile.Add<Bloom>().Intensity.Override(1f);
        scene.CreateObject("volume").AddComponent<Volume>().Profile = profile;

        for (int i = 0; i < 5; i++)
        {
            // Five frames are planned, and the log must hold a single warning at the end: the
            // missing shader is reported once, not per frame.
            var plan = sys.PlanCamera(camera, 200, 100);
            Assert.False(plan.Bloom);
            sys.RunCamera(plan, new RenderContext());
        }
        Assert.Single(log.Lines, l => l.StartsWith("warning: post-processing: no 'Bloom' shader", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_passes_or_bloom_a_camera_needs_no_picture_and_a_failing_pass_is_logged_and_skipped()
    {
        var ctx = new RenderContext();
        // With no feature and no bloom volume, nothing has to read the picture, so no target is
        // set up for it.
        Assert.False(sys.PlanCamera(camera, 100, 100).NeedsTarget);

        var trace = new List<string>();
        var feature = new Feature();
        feature.Passes.Add(new Throwing());
        feature.Passes.Add(new CopyThroughPass(RenderPassEvent.AfterOpaque, trace));
        sys.AddFeature(feature);
        sys.RenderCamera(camera, 100, 100, ctx);
        // The log line gives the pass's type, the exception's type and its message. The single
        // trace entry below shows that the other pass ran despite the failure.
        Assert.Contains("error: Throwing: InvalidOperationException: boom", log.Lines);
        Assert.Single(trace);

        feature.IsActive = false;
        int before = feature.Cameras;
        Assert.False(sys.PlanCamera(camera, 100, 100).NeedsTarget);
        // An inactive feature is not even asked for its passes, so its camera count stands still.
        Assert.Equal(before, feature.Cameras);
    }

    [Fact]
    public void Reloading_runs_each_creation_hook_again()
    {
        var f = new Feature();
        sys.AddFeature(f);
        // Adding the same feature again has no effect: one creation from the first add and one
        // from the reload make 2, and a duplicate would push the count higher.
        sys.AddFeature(f);
        sys.ReloadFeatures();
        Assert.Equal(2, f.Created);
    }

    [Fact]
    public void Command_lists_come_back_from_the_pool_cleared_and_renamed()
    {
        var a = CommandListPool.Get("A");
        // This command is left in the list on purpose, to show that it is gone when the list is
        // handed out again.
        a.Blit(RenderTargetId.CameraTarget, 3);
        CommandListPool.Release(a);
        var b = CommandListPool.Get("B");
        // Both variables now refer to one object, which is why a list must not be used after its
        // release.
        Assert.Same(a, b);
        Assert.Equal("B", b.Name);
        Assert.Empty(b.Commands);
        // A width of 0 is refused when the command is recorded, not later when it is executed.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.GetTemporaryRT(1, 0, 10));
        CommandListPool.Release(b);
    }

    [Fact]
    public void Shaders_are_found_by_name_and_read_their_name_and_passes_from_their_header()
    {
        Assert.Null(Shader.Find("Test/Absent"));
        // Only the comment lines at the top count: reading ends at #version, so the later "passes:
        // 9" is ignored and 3 stands.
        Assert.Equal(("Hidden/Blur", 3), Shader.ReadHeader("// name: Hidden/Blur\n// passes: 3\n#version 330\n// passes: 9\n", "file"));
        // Without a header, the name falls back to the one passed in and the pass count to 1.
        Assert.Equal(("file", 1), Shader.ReadHeader("#version 330\n", "file"));

        var dir = Directory.CreateTempSubdirectory("shaders");
        try
        {
            // The file has no name line, so the shader takes the file's name without its
            // extension, "Wobble".
            File.WriteAllText(Path.Combine(dir.FullName, "Wobble.fs"), "// passes: 2\n#version 330\nvoid main() {}\n");
            Assert.Equal(1, Shader.LoadFolder(dir.FullName));
            var s = Shader.Find("Wobble");
            Assert.NotNull(s);
            Assert.Equal(2, s.PassCount);
            Assert.Contains("void main", s.Source);
            Assert.Equal("Wobble", new Material(s).ShaderName);
        }
        finally
        {
            // The registry outlives the test, so both the shader and its folder are removed even
            // when an assertion fails.
            Shader.Unregister("Wobble");
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_steady_camera_frame_with_bloom_and_a_pass_allocates_nothing()
    {
        Shader.Register("Bloom", null, 5);
        try
        {
            var profile = new VolumeProfile();
            profile.Add<Bloom>().Intensity.Override(1f);
            scene.CreateObject("volume").AddComponent<Volume>().Profile = profile;
            var feature = new Feature();
            // A null trace matters here: with "trace?.Add" the interpolated string is then not
            // even built, so the pass itself allocates nothing. The material makes it record its
            // full set of commands.
            feature.Passes.Add(new CopyThroughPass(RenderPassEvent.BeforePostProcessing, null) { Material = new Material("Test") });
            sys.AddFeature(feature);
            var ctx = new RenderContext();
            // A few frames first let pooled lists and other one-time allocations come into being
            // before the measured frames.
            for (int i = 0; i < 5; i++) sys.RenderCamera(camera, 320, 240, ctx);
            Assert.Equal(0, SteadyAllocation.Least(() =>
            {
                for (int i = 0; i < 100; i++) sys.RenderCamera(camera, 320, 240, ctx);
            }));
        }
        finally
        {
            Shader.Unregister("Bloom");
        }
    }
}
