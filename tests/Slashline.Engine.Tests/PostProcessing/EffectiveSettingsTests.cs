/*
 * Checks how the settings in force are worked out from the volumes in a scene. A test fills a
 * profile with blocks, AddVolume places a volume that holds it, and Update recomputes the stack,
 * from which the effective block is read. Effective blocks are separate from the profile's own and
 * are rewritten in place, so a reference taken earlier shows the later values. The last tests look
 * at parameters and profiles without a scene volume.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.PostProcessing;

public class EffectiveSettingsTests : IDisposable
{
    private readonly Scene scene = new("volumes");
    public void Dispose() => scene.Dispose();

    /// <summary>A block like a game's own: three floats with editor ranges, active when all are above 0.</summary>
    private sealed class Shake : VolumeComponent
    {
        /// <summary>
        /// The arguments are the starting value, the lowest and the highest.
        /// </summary>
        public ClampedFloatParameter xPower = new(0f, 0f, 0.1f);
        public ClampedFloatParameter yPower = new(0f, 0f, 0.1f);
        public ClampedFloatParameter shakeSpeed = new(0f, 0f, 100f);

        public override bool IsActive() => xPower.Value > 0f && yPower.Value > 0f && shakeSpeed.Value > 0f;
    }

    /// <summary>
    /// The volume refers to the profile it is given, so a test can change the profile's blocks
    /// afterwards and see the change at the next Update.
    /// </summary>
    private Volume AddVolume(VolumeProfile profile, float priority = 0f, bool global = true)
    {
        var o = new SceneObject("Volume");
        var v = o.AddComponent<Volume>();
        v.Profile = profile;
        v.Priority = priority;
        v.IsGlobal = global;
        scene.Place(o);
        return v;
    }

    /// <summary>
    /// Nothing a test changes shows in the stack until this runs. It passes no camera, which is
    /// enough for global volumes; a local one needs UpdateStack with a camera.
    /// </summary>
    private VolumeStack Update()
    {
        var sys = scene.GetSystem<PostProcessingSystem>();
        sys.UpdateStack(null);
        return sys.Stack;
    }

    [Theory]
    // block enabled, override on → the profile's value; any other combination → the default 0
    [InlineData(true, true, 0.05f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    [InlineData(false, false, 0f)]
    public void A_value_counts_only_while_its_block_is_enabled_and_it_overrides(bool blockActive, bool overriding, float expected)
    {
        var profile = new VolumeProfile();
        var shake = profile.Add<Shake>();
        // The profile's own value is 0.05 in all four cases, so an effective 0 shows that the
        // value was held back, not lost.
        shake.xPower.Value = 0.05f;
        shake.xPower.OverrideState = overriding;
        shake.Active = blockActive;
        AddVolume(profile);

        var effective = Update().GetComponent<Shake>();
        Assert.Equal(expected, effective.xPower.Value);
    }

    [Fact]
    public void Switching_a_block_off_and_on_between_frames_changes_the_effective_values_in_place()
    {
        var profile = new VolumeProfile();
        // With overrides on, setting a Value below is enough for it to count; the parameters need
        // no Override call.
        var shake = profile.Add<Shake>(overrides: true);
        shake.xPower.Value = 0.05f;
        shake.yPower.Value = 0.05f;
        shake.shakeSpeed.Value = 20f;
        AddVolume(profile);

        var first = Update().GetComponent<Shake>();
        Assert.True(first.IsActive());
        Assert.Equal((0.05f, 0.05f, 20f), (first.xPower.Value, first.yPower.Value, first.shakeSpeed.Value));

        shake.Active = false;
        var second = Update().GetComponent<Shake>();
        // The stack reuses its block, so callers may keep the reference, but "first" now reads the
        // switched-off values as well.
        Assert.Same(first, second);
        Assert.False(second.IsActive());
        Assert.Equal(0f, second.shakeSpeed.Value);

        shake.Active = true;
        // The block is enabled again, yet one power of 0 is enough for its own IsActive to say no.
        // Being enabled and having an effect are separate questions.
        shake.yPower.Value = 0f;
        Assert.False(Update().GetComponent<Shake>().IsActive());
    }

    [Fact]
    public void Higher_priority_wins_regardless_of_registration_order_and_weights_blend_floats()
    {
        var high = new VolumeProfile("high");
        high.Add<Bloom>().Intensity.Override(3f);
        var low = new VolumeProfile("low");
        low.Add<Bloom>().Intensity.Override(1f);
        // The high volume is added first, so a rule in which the last one added wins would give 1
        // here, not 3.
        AddVolume(high, priority: 10f);
        var lowVolume = AddVolume(low, priority: 0f);

        Assert.Equal(3f, Update().GetComponent<Bloom>().Intensity.Value);

        // Priority 20 puts this volume above the other one's 10, so it is now blended last, on top
        // of the 3.
        lowVolume.Priority = 20f;
        lowVolume.Weight = 0.25f;
        // 3 from the lower volume, then a quarter of the way toward 1.
        Assert.Equal(2.5f, Update().GetComponent<Bloom>().Intensity.Value, 5);
    }

    [Fact]
    public void Inactive_volumes_and_local_volumes_away_from_the_camera_do_not_apply()
    {
        var profile = new VolumeProfile();
        profile.Add<Bloom>().Intensity.Override(2f);
        var v = AddVolume(profile);
        v.SceneObject.SetActive(false);
        Assert.Equal(0f, Update().GetComponent<Bloom>().Intensity.Value);

        v.SceneObject.SetActive(true);
        v.IsGlobal = false;
        // The collider marks where a local volume applies. This one spans -1 to 1 on each axis, so
        // a camera at x 10 is outside it and one at x 0.5 is inside.
        var box = v.SceneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        var sys = scene.GetSystem<PostProcessingSystem>();
        var camObject = scene.CreateObject("cam", new Vector3(10, 0, 0));
        var cam = camObject.AddComponent<Camera>();
        sys.UpdateStack(cam);
        Assert.Equal(0f, sys.Stack.GetComponent<Bloom>().Intensity.Value);
        camObject.Transform.Position = new Vector3(0.5f, 0, 0);
        sys.UpdateStack(cam);
        Assert.Equal(2f, sys.Stack.GetComponent<Bloom>().Intensity.Value);
    }

    [Fact]
    public void A_block_type_no_profile_has_reads_as_its_defaults()
    {
        // The scene has no volume at all, and the stack still hands out a block. The threshold of
        // 0.9 shows that it holds the type's defaults and not just zeros.
        var bloom = Update().GetComponent<Bloom>();
        Assert.Equal(0f, bloom.Intensity.Value);
        Assert.Equal(0.9f, bloom.Threshold.Value);
        Assert.False(bloom.IsActive());
    }

    [Fact]
    public void Parameters_clamp_to_their_range_and_are_listed_in_declaration_order()
    {
        var s = new Shake();
        // Values out of range are pulled to the nearest limit without an exception: 5 reads as 0.1
        // and -3 as 0.
        s.xPower.Value = 5f;
        s.shakeSpeed.Value = -3f;
        Assert.Equal(0.1f, s.xPower.Value);
        Assert.Equal(0f, s.shakeSpeed.Value);
        // The sequences are compared item by item, so the order matters as well as the content.
        Assert.Equal(new VolumeParameter[] { s.xPower, s.yPower, s.shakeSpeed }, s.Parameters);
        Assert.False(s.IsTileCompatible());
    }

    [Fact]
    public void A_profile_holds_one_block_per_type()
    {
        var p = new VolumeProfile();
        var b = p.Add<Bloom>();
        // A second Add of the same type throws and does not replace: the block found afterwards is
        // still the first one.
        Assert.Throws<InvalidOperationException>(() => p.Add<Bloom>());
        Assert.True(p.TryGet<Bloom>(out var found));
        Assert.Same(b, found);
        Assert.False(p.TryGet<Shake>(out _));
        Assert.True(p.Remove<Bloom>());
        Assert.Empty(p.Components);
    }
}
