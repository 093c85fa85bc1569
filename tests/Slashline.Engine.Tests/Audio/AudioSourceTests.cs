/*
 * Checks when a source plays and when it stops, measured in scene frames of 0.02 s rather than in
 * sound. Source places an object with an AudioSource in the scene, and each scene.Frame moves its
 * voices on. The source answers for its own clip through IsPlaying and Time, while the scene's
 * AudioSystem lists the voices now sounding, one-shots included. Play and Stop act at once,
 * between frames.
 */
namespace Slashline.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Scene scene = new("audio");
    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Silent and at a low rate, since these tests look only at time and state.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Silence("clip", seconds, 1000);

    private AudioSource Source(AudioClip? clip = null, bool playOnCreate = false)
    {
        var o = new SceneObject("speaker");
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnCreate = playOnCreate;
        scene.Place(o);
        return s;
    }

    /// <summary>Frames until the source stops playing (a frame's late phase ends it).</summary>
    private int FramesUntilSilent(AudioSource s, int limit = 1000)
    {
        // Counts the frame in which the source ends. The limit turns a source that never ends into
        // -1, a failed comparison instead of a hanging test.
        for (int n = 1; n <= limit; n++)
        {
            scene.Frame(Dt);
            if (!s.IsPlaying) return n;
        }
        return -1;
    }

    [Theory]
    // clip length, pitch → frames of 0.02 s until it ends
    [InlineData(0.5f, 1f, 25)]
    [InlineData(0.5f, 2f, 13)]
    [InlineData(0.1f, 0.5f, 10)]
    public void A_clip_plays_for_its_length_over_the_pitch_in_game_time(float length, float pitch, int frames)
    {
        var s = Source(Clip(length));
        s.Pitch = pitch;
        scene.Frame(Dt);
        s.Play();
        Assert.True(s.IsPlaying);
        // The time is length / pitch, and a part of a frame counts as a whole one: 0.5 s at pitch
        // 2 is 0.25 s, or 12.5 frames, so 13.
        Assert.Equal(frames, FramesUntilSilent(s));
    }

    [Fact]
    public void A_one_shot_ends_after_its_own_length_while_the_source_clip_goes_on()
    {
        var s = Source(Clip(1f));
        s.Play();
        s.PlayOneShot(Clip(0.2f), 0.5f);
        var sys = scene.GetSystem<AudioSystem>();
        Assert.Equal(2, sys.Voices.Count);
        // The source's own clip is voice 0 and the one-shot voice 1, which carries the volume
        // given in its call.
        Assert.Equal(0.5f, sys.Voices[1].Volume);
        // The one-shot's 0.2 s take 10 frames; the eleventh leaves a margin for rounding. The 1 s
        // clip is then at 0.22 s.
        for (int i = 0; i < 11; i++) scene.Frame(Dt);
        Assert.Single(sys.Voices);
        Assert.False(sys.Voices[0].IsOneShot);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_takes_the_clip_set_before_it()
    {
        var s = Source(Clip(0.3f));
        s.Play();
        // Started between frames, it advances from the next frame on.
        for (int i = 0; i < 10; i++) scene.Frame(Dt);
        Assert.Equal(0.2f, s.Time, 4);
        s.Clip = Clip(1f);
        s.Play();
        Assert.Equal(0f, s.Time);
        // Playing again replaces the clip's voice rather than adding a second one, and the new 1 s
        // clip runs its full 50 frames.
        Assert.Single(scene.GetSystem<AudioSystem>().Voices);
        Assert.Equal(50, FramesUntilSilent(s));
    }

    [Fact]
    public void A_looping_clip_wraps_and_plays_until_stopped()
    {
        var s = Source(Clip(0.1f));
        s.Loop = true;
        s.Play();
        // Lasts far beyond the 26 frames below, so the voice list can be empty at the end only if
        // Stop ends one-shots too.
        s.PlayOneShot(Clip(5f));
        // 0.52 s, more than five times round the 0.1 s clip.
        for (int i = 0; i < 26; i++) scene.Frame(Dt);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.1f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(scene.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void Play_on_create_plays_on_entering_and_deactivating_or_destroying_stops()
    {
        var s = Source(Clip(1f), playOnCreate: true);
        Assert.True(s.IsPlaying);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        // On an inactive object Play has no effect.
        s.Play();
        Assert.False(s.IsPlaying);

        // PlayOnCreate acts again when the object is switched back on, not just when it first
        // enters the scene.
        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        SceneObject.Destroy(s.SceneObject);
        scene.Frame(Dt);
        Assert.Empty(scene.GetSystem<AudioSystem>().Voices);
    }

    [Fact]
    public void A_copy_from_a_template_starts_silent_and_plays_on_its_own()
    {
        var template = new SceneObject("t");
        var ts = template.AddComponent<AudioSource>();
        ts.Clip = Clip(1f);
        var original = Source(Clip(1f));
        original.Play();

        // Copied while the original is playing: the settings come along but the voice does not.
        // From then on, stopping one leaves the other alone.
        var copy = scene.Spawn(original.SceneObject, default, System.Numerics.Quaternion.Identity).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        copy.Play();
        original.Stop();
        Assert.True(copy.IsPlaying);
        Assert.False(original.IsPlaying);
    }

    [Fact]
    public void Without_a_clip_or_outside_a_scene_play_does_nothing()
    {
        var s = Source();
        s.Play();
        Assert.False(s.IsPlaying);
        // Has a clip but was never placed in a scene, so there is no audio system to play it.
        var detached = new SceneObject("d").AddComponent<AudioSource>();
        detached.Clip = Clip(1f);
        detached.Play();
        Assert.False(detached.IsPlaying);
    }

    [Fact]
    public void Steady_playback_of_one_shots_allocates_nothing()
    {
        var s = Source(Clip(0.05f));
        var shot = Clip(0.04f);
        // Warm-up: the first rounds may allocate while buffers grow and methods are compiled, so
        // they run the same pattern before the count begins. A one-shot lasts two frames, so
        // voices overlap as well as end.
        for (int i = 0; i < 30; i++)
        {
            s.PlayOneShot(shot);
            if (i % 3 == 0) s.Play();
            scene.Frame(Dt);
        }
        // Counts this thread only, which keeps tests running in parallel out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            s.PlayOneShot(shot);
            if (i % 3 == 0) s.Play();
            scene.Frame(Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
