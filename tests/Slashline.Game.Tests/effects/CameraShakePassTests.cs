/*
 * Checks the camera shake render feature by the commands it records, not by the picture. The
 * constructor builds a scene with a CameraShake block in a volume, a camera, and a feature whose
 * shader is registered under a test name. A test normally adds the feature to the post-processing
 * system, sets the block through Set, and calls Render, which keeps only the commands of the
 * shake's own list. An empty result therefore means the pass left the frame alone.
 */
using Slashline.Game.Effects;


namespace Slashline.Game.Tests.Effects;

public class CameraShakePassTests : IDisposable
{
    private const string ShaderName = "CameraShakePassTests";
    private readonly Scene scene = new("shake-pass");
    private readonly MemoryLogSink log = new();
    private readonly PostProcessingSystem pp;
    private readonly Camera camera;
    private readonly CameraShake block;
    private readonly CameraShakeRenderFeature feature;

    public CameraShakePassTests()
    {
        scene.Log.AddSink(log);
        pp = scene.GetSystem<PostProcessingSystem>();
        var profile = new VolumeProfile();
        block = profile.Add<CameraShake>(overrides: true);
        var v = new SceneObject("Volume");
        v.AddComponent<Volume>().Profile = profile;
        var cam = new SceneObject("Camera");
        camera = cam.AddComponent<Camera>();
        scene.Place(v, cam);
        // The feature is not added to the system here, so a test can still change it first or use
        // another one.
        feature = new CameraShakeRenderFeature { _shader = Shader.Register(ShaderName) };
    }

    public void Dispose()
    {
        scene.Dispose();
        // The shader is registered by name outside the scene, so disposing the scene would not
        // remove it.
        Shader.Unregister(ShaderName);
    }

    private List<RenderCommand> Render(int w = 320, int h = 180)
    {
        // A new context for each call keeps commands from an earlier render out of the result.
        var ctx = new RenderContext();
        pp.RenderCamera(camera, w, h, ctx);
        return ctx.Executed.Where(c => c.ListName == "Render CameraShake Effects").ToList();
    }

    private void Set(float x, float y, float speed)
    {
        block.xPower.Value = x;
        block.yPower.Value = y;
        block.shakeSpeed.Value = speed;
    }

    [Fact]
    public void Active_settings_record_the_copy_out_and_back_through_the_material_with_its_values()
    {
        pp.AddFeature(feature);
        Set(0.05f, 0.05f, 20f);

        var cmds = Render(320, 180);

        // The order matters: bind the camera picture, get a temporary target of the same size,
        // copy the picture into it, then draw it back through the material. The copy is needed
        // because a draw can't reliably read the target it is writing to.
        Assert.Equal(4, cmds.Count);
        int main = ShaderProperty.Id("_MainTex"), temp = ShaderProperty.Id("_TempTargetCameraShake");
        Assert.Equal((RenderCommandKind.SetGlobalTexture, main, RenderTargetId.CameraTarget), (cmds[0].Kind, cmds[0].NameId, cmds[0].Source));
        Assert.Equal((RenderCommandKind.GetTemporaryRT, temp, 320, 180, 0, TextureFilter.Point, RenderTextureFormat.Default),
            (cmds[1].Kind, cmds[1].NameId, cmds[1].Width, cmds[1].Height, cmds[1].DepthBits, cmds[1].Filter, cmds[1].Format));
        Assert.Equal((RenderCommandKind.Blit, RenderTargetId.CameraTarget, RenderTargetId.Temporary(temp)), (cmds[2].Kind, cmds[2].Source, cmds[2].Destination));
        Assert.Equal((RenderCommandKind.BlitMaterial, RenderTargetId.Temporary(temp), RenderTargetId.CameraTarget, 0), (cmds[3].Kind, cmds[3].Source, cmds[3].Destination, cmds[3].Pass));

        var m = cmds[3].Material!;
        Assert.Same(feature.Pass!.Material, m);
        Assert.Equal(ShaderName, m.ShaderName);
        Assert.Equal((0.05f, 0.05f, 20f), (m.GetFloat("_XPower"), m.GetFloat("_YPower"), m.GetFloat("_ShakeSpeed")));
    }

    [Theory]
    [InlineData(0.05f, 0f, 20f)]
    [InlineData(0f, 0.05f, 20f)]
    [InlineData(0.05f, 0.05f, 0f)]
    public void Any_value_at_zero_leaves_the_frame_untouched(float x, float y, float speed)
    {
        pp.AddFeature(feature);
        Set(x, y, speed);
        // All three values must be above zero. One power at zero turns off both axes, and speed
        // zero turns off the shake even with both powers set.
        Assert.False(block.IsActive());
        Assert.Empty(Render());
        // The pass gives up before it writes to the material, so the property was never set.
        Assert.False(feature.Pass!.Material!.HasFloat(ShaderProperty.Id("_XPower")));
    }

    [Fact]
    public void Each_axis_gets_its_own_strength()
    {
        pp.AddFeature(feature);
        Set(0.02f, 0.08f, 20f);
        // Index 3 is the blit through the material, the last of the four commands. The two powers
        // differ so that swapped axes would show.
        var m = Render()[3].Material!;
        Assert.Equal(0.02f, m.GetFloat("_XPower"));
        Assert.Equal(0.08f, m.GetFloat("_YPower"));
    }

    [Fact]
    public void The_settings_editor_range_clamps_the_values_and_tile_compatibility_is_off()
    {
        // Each value lies outside its range and is clamped on assignment: 0.5 to 0.1, -1 to 0 and
        // 250 to 100.
        Set(0.5f, -1f, 250f);
        Assert.Equal((0.1f, 0f, 100f), (block.xPower.Value, block.yPower.Value, block.shakeSpeed.Value));
        Assert.False(block.IsTileCompatible());
        var fresh = new CameraShake();
        // A new block overrides nothing and holds zeros, so adding one does not start a shake by
        // itself.
        Assert.All(fresh.Parameters, p => Assert.False(p.OverrideState));
        Assert.Equal((0f, 0f, 0f), (fresh.xPower.Value, fresh.yPower.Value, fresh.shakeSpeed.Value));
    }

    [Fact]
    public void A_camera_with_post_processing_off_is_never_shaken()
    {
        pp.AddFeature(feature);
        Set(0.05f, 0.05f, 20f);
        camera.PostProcessing = false;
        Assert.Empty(Render());
    }

    [Fact]
    public void A_disabled_block_falls_back_to_the_defaults()
    {
        pp.AddFeature(feature);
        Set(0.05f, 0.05f, 20f);
        // The block keeps its values, but blending ignores it and falls back to zeros, which count
        // as inactive.
        block.Active = false;
        Assert.Empty(Render());
    }

    [Theory]
    [InlineData(PostprocessTiming.AfterOpaque)]
    [InlineData(PostprocessTiming.BeforePostprocess)]
    [InlineData(PostprocessTiming.AfterPostprocess)]
    public void Every_timing_places_the_pass_before_post_processing(PostprocessTiming timing)
    {
        // Set before AddFeature, because the pass is created when the feature is added.
        feature._timing = timing;
        pp.AddFeature(feature);
        var ctx = new RenderContext();
        pp.PlanCamera(camera, 64, 64);
        var pass = Assert.Single(pp.Renderer.Passes);
        Assert.Equal(RenderPassEvent.BeforePostProcessing, pass.RenderPassEvent);
    }

    [Fact]
    public void A_missing_shader_is_reported_once_and_the_missing_material_once_not_every_camera_and_frame()
    {
        var broken = new CameraShakeRenderFeature { _shader = Shader.Find("NoSuchShakeShader") };
        pp.AddFeature(broken);
        // The shader error comes from adding the feature, before anything is rendered.
        Assert.Equal(["error: Shader not found."], log.Lines);

        Set(0.05f, 0.05f, 20f);
        var second = new SceneObject("Second Camera").AddComponent<Camera>();
        scene.Place(second.SceneObject);
        // Two cameras over two frames make four renders with active settings, and all four lack
        // the material. One error line in total shows that the report is not repeated.
        for (int frame = 0; frame < 2; frame++)
        {
            Assert.Empty(Render());
            pp.RenderCamera(second, 64, 64, new RenderContext());
        }
        Assert.Equal(1, log.Count("error: Material not created."));
        Assert.Equal(1, log.Count("error: Shader not found."));
    }

    [Fact]
    public void Reloading_the_renderer_settings_makes_a_new_pass()
    {
        pp.AddFeature(feature);
        var first = feature.Pass;
        pp.ReloadFeatures();
        Assert.NotSame(first, feature.Pass);
    }
}
