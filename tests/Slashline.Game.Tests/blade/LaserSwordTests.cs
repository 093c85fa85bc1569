/*
 * Checks the LaserSword component frame by frame: switching on and off, the show and hide scaling,
 * the lagging target that bends the bone, the swing sound, flicker, the collider relay and
 * per-frame allocation. BladeFixture supplies a scene with a wired sword, and its callback changes
 * settings such as enableAtStart or laserShowTime. Tests move the root or call Enable and Disable,
 * advance frames, then read the rig's scale, the bone, the sounds and the scene's routine count.
 */
using System.Numerics;
using Kestrivane;
using Slashline.TestSupport;

namespace Slashline.Game.Tests.Blade;

public class LaserSwordTests
{
    [Fact]
    public void A_blade_not_enabled_at_start_stays_hidden_silent_and_off_until_enabled()
    {
        using var f = new BladeFixture(s => s.enableAtStart = false);
        f.Frames(30);
        Assert.Equal(Vector3.Zero, f.Rig.LocalScale);
        Assert.False(f.Sword.Enabled);
        Assert.False(f.Trigger.Enabled);
        Assert.False(f.Hum.IsPlaying);
        Assert.Null(f.Instant.Clip);
        Assert.NotNull(f.Scene.Find("_laser_point"));

        // Enable takes effect at once for the state, collider and sounds, as no frame runs before
        // the checks.
        f.Sword.Enable();
        Assert.True(f.Sword.Enabled);
        Assert.True(f.Trigger.Enabled);
        Assert.True(f.Hum.IsPlaying);
        Assert.Same(f.ClipShowHide, f.Instant.Clip);
    }

    [Fact]
    public void Enable_and_disable_act_only_on_a_change_of_state()
    {
        using var f = new BladeFixture(s => s.enableAtStart = false);
        f.Frames(1);

        // Hiding a hidden blade touches nothing.
        f.Sword.Disable();
        Assert.Null(f.Instant.Clip);
        Assert.Equal(0, f.Scene.Routines.Count);

        f.Sword.Enable();
        Assert.Equal(1, f.Scene.Routines.Count);
        // Emptying the clip makes a repeated show visible, since acting again would set it.
        f.Instant.Clip = null;
        f.Sword.Enable();
        Assert.Null(f.Instant.Clip);
        Assert.Equal(1, f.Scene.Routines.Count);

        f.Sword.Disable();
        Assert.False(f.Sword.Enabled);
        Assert.False(f.Trigger.Enabled);
        Assert.False(f.Hum.IsPlaying);
        Assert.Same(f.ClipShowHide, f.Instant.Clip);
        // The show routine is never stopped: both write until each has run out.
        Assert.Equal(2, f.Scene.Routines.Count);
        // Long enough for the overlapping show and hide routines both to finish.
        f.Frames(30);
        Assert.Equal(0, f.Scene.Routines.Count);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.31f)] // not a whole number of frames: the last step is clamped onto the end
    public void The_scaling_ends_on_the_curve_value_at_one(float duration)
    {
        using var f = new BladeFixture(s => s.laserShowTime = duration);
        f.Frames(2);
        var mid = f.Rig.LocalScale.X;
        // After two frames the scale has left zero but is still short of its final 0.8.
        Assert.InRange(mid, 0.0001f, 0.79f);
        // At sixty frames a second 0.3 takes 18 frames and 0.31 takes 18.6, so 40 frames outlast
        // either.
        f.Frames(40);
        Assert.Equal(new Vector3(0.8f), f.Rig.LocalScale);

        f.Sword.Disable();
        f.Frames(40);
        // The hide curve ends at 0.1 and not at zero, so a blade hidden this way keeps a small
        // scale, unlike one that was never shown.
        Assert.Equal(new Vector3(0.1f), f.Rig.LocalScale);
    }

    [Fact]
    public void A_zero_duration_writes_no_scale()
    {
        using var f = new BladeFixture(s => s.laserShowTime = 0f);
        f.Frames(5);
        Assert.True(f.Sword.Enabled);
        // The blade counts as enabled, yet its scale is still the zero it started with, because
        // the routine wrote nothing.
        Assert.Equal(Vector3.Zero, f.Rig.LocalScale);
    }

    [Fact]
    public void The_target_covers_thirty_percent_of_its_way_each_frame_at_sixty_frames()
    {
        using var f = new BladeFixture();
        f.Frames(20);
        f.Root.Transform.Position += new Vector3(2f, 0, 0);
        f.Frames(1); // re-aims and sets the fraction for the next frame
        for (int i = 0; i < 5; i++)
        {
            float before = f.Lag;
            f.Frames(1);
            // Covering 30 percent leaves 70 percent of the gap: a lag of 2 becomes 1.4, then 0.98.
            // The root stands still during the loop, so nothing adds to it.
            Assert.Equal(0.7f, f.Lag / before, 3);
        }
    }

    [Fact]
    public void A_still_blade_rests_its_bone_and_a_jump_re_aims_it()
    {
        using var f = new BladeFixture();
        f.Frames(40);
        Assert.True(f.Sword.reset);
        AssertAngles(LaserSword.RestBoneAngles, f.Bone.LocalEulerAngles);

        f.Root.Transform.Position += new Vector3(1f, 0, 0);
        f.Frames(1);
        Assert.False(f.Sword.reset);
        // The bone's x axis points away from the lagging target.
        var expected = Vector3.Normalize(f.Bone.Position - f.Sword.boneTarget!.Position);
        // A dot product above 0.9999 allows less than one degree between the two directions.
        Assert.True(Vector3.Dot(f.Bone.Right, expected) > 0.9999f);
        Assert.True(MathF.Abs(f.Bone.LocalEulerAngles.Z - 269.7f) > 5f, "the bone bends away from its rest angle");

        // Still again: it comes back to rest within a fraction of a second.
        f.Frames(30);
        Assert.True(f.Sword.reset);
        AssertAngles(LaserSword.RestBoneAngles, f.Bone.LocalEulerAngles);
    }

    [Fact]
    public void The_swing_sound_keeps_its_cooldown_and_needs_a_fast_move()
    {
        using var f = new BladeFixture(s => s.hitSoundCooldown = 0.3f);
        f.Frames(30);
        f.Instant.Clip = null;

        // A slow drift never plays it: the target stays within 0.7 of the tip.
        for (int i = 0; i < 60; i++)
        {
            // Adding 0.05 a frame while 30 percent of the gap is closed keeps the lag to about
            // 0.05 / 0.3 = 0.17, well under the threshold.
            f.Root.Transform.Position += new Vector3(0.05f, 0, 0);
            f.Frames(1);
            Assert.True(f.Lag <= 0.7f);
            Assert.Null(f.Instant.Clip);
        }

        // A fast swing back and forth keeps the lag above 0.7: plays, but never twice within the cooldown.
        var plays = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            // The sine changes sign about every 16 frames, so the root runs 0.5 a frame one way
            // and then back. The lag can build towards 0.5 / 0.3 = 1.67 in each run.
            f.Root.Transform.Position += new Vector3(MathF.Sign(MathF.Sin(i * 0.2f)) * 0.5f, 0, 0);
            f.Frames(1);
            if (f.Instant.Clip == f.ClipMove) plays.Add(f.Scene.Clock.GameTime);
            // Cleared each frame, so a clip found in the next one is a new play and not the old
            // one still set.
            f.Instant.Clip = null;
        }
        Assert.True(plays.Count >= 3, $"the swing sound played {plays.Count} times");
        // The small allowance covers float rounding in the clock times.
        for (int i = 1; i < plays.Count; i++) Assert.True(plays[i] - plays[i - 1] >= 0.3f - 1e-4f, $"plays {plays[i - 1]} and {plays[i]} are too close");
    }

    [Fact]
    public void Flicker_sets_the_thickness_and_light_at_its_rate()
    {
        // The light is made before the fixture because the settings callback below needs a
        // reference to it.
        var lightObj = new SceneObject("light");
        var light = lightObj.AddComponent<Light>();
        using var f = new BladeFixture(s =>
        {
            s.flickering = true;
            s.flickRate = 0.05f;
            s.flickMin = 0.4f;
            s.lightMultiplier = 3f;
            s.laserLight = light;
            s.laserShowTime = 0.01f;
        });
        f.Scene.Place(lightObj);
        var seen = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Scene.Frame(0.02f);
            var s = f.Rig.LocalScale;
            if (i < 3) continue; // the show routine still writes its uniform scale
            // Flicker changes the thickness on x and z alike and leaves the length at 1.
            Assert.Equal(1f, s.Y);
            Assert.Equal(s.X, s.Z);
            Assert.InRange(s.X, 0.4f, 1f);
            // The intensity follows the thickness: 0.4 gives 1.2 and 1 gives 3.
            Assert.Equal(s.X * 3f, light.Intensity, 4);
            seen.Add(s.X);
        }
        // A change every third physics step (the timer must pass 0.05): about 20 in 60 steps.
        Assert.InRange(seen.Count, 15, 21);
    }

    [Fact]
    public void Without_flickering_the_physics_step_leaves_the_scale_alone()
    {
        using var f = new BladeFixture();
        f.Frames(40);
        // This is the uniform scale that the show routine left; flicker would have set y to 1.
        Assert.Equal(new Vector3(0.8f), f.Rig.LocalScale);
    }

    [Fact]
    public void The_relay_puts_its_object_on_the_blade_layer_and_keeps_its_collider_until_it_is_gone()
    {
        using var f = new BladeFixture();
        Assert.Equal(GameLayers.LaserSword, f.Laser.SceneObject.Layer);
        f.Relay.Enable = false;
        Assert.False(f.Trigger.Enabled);

        SceneObject.Destroy(f.Trigger);
        // The relay has to pick up this replacement once the first collider is gone, or the switch
        // below would not reach it.
        var second = f.Laser.SceneObject.AddComponent<SphereCollider>();
        f.Frames(1);
        f.Relay.Enable = false;
        Assert.False(second.Enabled);
    }

    [Fact]
    public void A_swinging_flickering_blade_allocates_nothing_per_frame()
    {
        using var f = new BladeFixture(s => s.flickering = true);
        var skinned = BladeParts.Build(new BladeStyle { Name = "Skinned", WithSounds = false });
        f.Scene.Place(skinned);
        // Moves both blades along the same sine, 3 apart on z. The start index lets a later call
        // continue the motion without a jump.
        void Swing(int frames, int from)
        {
            for (int i = from; i < from + frames; i++)
            {
                var p = new Vector3(MathF.Sin(i * 0.3f) * 0.8f, 0, 0);
                f.Root.Transform.Position = p;
                skinned.Transform.Position = p + new Vector3(0, 0, 3f);
                f.Frames(1);
            }
        }
        // A warm-up, so that one-time allocations are over before measuring starts.
        Swing(120, 0);
        int frame = 120;
        // The index advances inside the measured action, so a repeated run carries on from where
        // the last one stopped.
        long bytes = SteadyAllocation.Least(() => { Swing(300, frame); frame += 300; });
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 300 frames");
    }

    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            // Angles are compared around the circle: 359.995 and 0.004 differ by 359.991 here, and
            // 360 - 359.991 = 0.009 passes.
            float d = MathF.Abs(expected[i] - actual[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) < 0.01f, $"angles {actual} differ from {expected}");
        }
    }
}
