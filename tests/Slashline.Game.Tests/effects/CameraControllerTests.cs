/*
 * Checks how CameraController switches the CameraShake block on and off and raises the bloom of a
 * volume profile. Build places a volume and a camera in a bare scene and runs one frame, so the
 * controller is set up before a test calls ShakeCamera. Tests then advance time in steps of 1/60 s
 * with Frames. They read the profile's blocks, the log lines, or the blended result from
 * EffectiveShake.
 */
using Slashline.Game.Effects;


namespace Slashline.Game.Tests.Effects;

public class CameraControllerTests : IDisposable
{
    private const float Dt = 1 / 60f;
    private readonly Scene scene = new("camera");
    private readonly MemoryLogSink log = new();

    public CameraControllerTests()
    {
        scene.Log.AddSink(log);
        // The field is static and outlives each test's scene. Left over from an earlier test, it
        // could make the new controller count as a second one and remove its own object.
        CameraController.instance = null;
    }

    public void Dispose() => scene.Dispose();

    private (CameraController controller, VolumeProfile profile) Build(bool withShake = true, bool withBloom = true)
    {
        var profile = new VolumeProfile();
        if (withBloom) profile.Add<Bloom>().Intensity.Override(0.3f);
        if (withShake)
        {
            var shake = profile.Add<CameraShake>(overrides: true);
            shake.xPower.Value = 0.05f;
            shake.yPower.Value = 0.05f;
            shake.shakeSpeed.Value = 20f;
        }
        var volumeObject = new SceneObject("Volume");
        var volume = volumeObject.AddComponent<Volume>();
        volume.Profile = profile;
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var controller = cam.AddComponent<CameraController>();
        // The volume is assigned before Place and the first frame, so the controller has it when
        // it starts.
        controller.postProcessVolume = volume;
        scene.Place(volumeObject, cam);
        scene.Frame(Dt);
        return (controller, profile);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) scene.Frame(Dt);
    }

    private List<string> ShakeLines => log.Lines.Where(l => l.StartsWith("CameraShake.active: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void One_shake_is_on_in_the_same_frame_and_off_after_three_tenths_of_a_second()
    {
        var (controller, profile) = Build();
        profile.TryGet<CameraShake>(out var shake);
        Assert.False(shake.Active);

        controller.ShakeCamera();
        Assert.True(shake.Active);
        Assert.Equal(["CameraShake.active: True"], ShakeLines);

        Frames(17); // 0.283 s
        Assert.True(shake.Active);
        Frames(1);  // 0.3 s
        Assert.False(shake.Active);
        Assert.Equal(["CameraShake.active: True", "CameraShake.active: False"], ShakeLines);
    }

    [Fact]
    public void A_second_shake_a_tenth_later_does_not_lengthen_the_first()
    {
        var (controller, profile) = Build();
        profile.TryGet<CameraShake>(out var shake);

        controller.ShakeCamera();
        Frames(6); // 0.1 s
        controller.ShakeCamera();
        Assert.True(shake.Active);
        Frames(12); // 0.3 s after the first call
        Assert.False(shake.Active);
        Frames(12);
        Assert.False(shake.Active);
        // Each call has its own 0.3 s timer. The first switches the block off at frame 18 and the
        // second at frame 6 + 18 = 24, so the log shows two False lines although the shake ended
        // with the first.
        Assert.Equal(["CameraShake.active: True", "CameraShake.active: True", "CameraShake.active: False", "CameraShake.active: False"], ShakeLines);
    }

    [Fact]
    public void Bloom_keeps_the_profiles_value_until_the_first_shake_and_then_stays_at_one()
    {
        var (controller, profile) = Build();
        profile.TryGet<Bloom>(out var bloom);
        Frames(5);
        Assert.Equal(0.3f, bloom.Intensity.Value);

        controller.ShakeCamera();
        Assert.Equal(1f, bloom.Intensity.Value);
        Frames(60);
        // Sixty frames is well past the 18 that a shake lasts, so the end of a shake does not
        // restore 0.3.
        Assert.Equal(1f, bloom.Intensity.Value);
    }

    [Fact]
    public void The_effective_shake_follows_the_blocks_flag()
    {
        var (controller, _) = Build();
        Assert.False(EffectiveShake().IsActive());
        controller.ShakeCamera();
        Assert.True(EffectiveShake().IsActive());
        Assert.Equal(0.05f, EffectiveShake().xPower.Value);
        Frames(18);
        Assert.False(EffectiveShake().IsActive());
        // The profile still holds 0.05; the blended value is back at its default because the block
        // is no longer active.
        Assert.Equal(0f, EffectiveShake().xPower.Value);
    }

    private CameraShake EffectiveShake()
    {
        var pp = scene.GetSystem<PostProcessingSystem>();
        // The stack is blended again on each call, so the result shows the block's flag as it is
        // now.
        pp.UpdateStack(null);
        return pp.Stack.GetComponent<CameraShake>();
    }

    [Fact]
    public void A_profile_without_the_shake_block_is_reported_and_shakes_end_at_once()
    {
        var (controller, _) = Build(withShake: false);
        // The error is already logged here, by the frame that Build runs and before any call to
        // ShakeCamera.
        Assert.Single(log.Errors, e => e.Contains("CameraController", StringComparison.Ordinal));

        controller.ShakeCamera();
        Frames(30);
        Assert.Empty(ShakeLines);
    }

    [Fact]
    public void A_profile_without_bloom_fails_before_any_shake_starts()
    {
        var (controller, profile) = Build(withBloom: false);
        profile.TryGet<CameraShake>(out var shake);

        // ShakeCamera reaches for the bloom before it starts the shake, so the exception leaves
        // the block off and nothing in the log. Turning that order round would leave a shake
        // running with no timer to end it.
        Assert.Throws<NullReferenceException>(controller.ShakeCamera);
        Assert.False(shake.Active);
        Assert.Empty(ShakeLines);
    }

    [Fact]
    public void A_second_controller_removes_its_own_object()
    {
        var (first, _) = Build();
        var other = new SceneObject("Second Camera");
        other.AddComponent<CameraController>();
        scene.Place(other);
        scene.Frame(Dt);

        // The controller that came first keeps the instance; the newcomer takes its whole object
        // with it within one frame.
        Assert.Same(first, CameraController.instance);
        Assert.False(other.Exists);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }
}
