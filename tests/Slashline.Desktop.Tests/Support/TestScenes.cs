using Slashline.Game.Scenes;

namespace Slashline.Desktop.Tests.Support;

/// <summary>Small scenes that make the host's behaviour visible in the log.</summary>
internal static class TestScenes
{
    /// <summary>Logs "tick F r" every frame (F the frame, r a shared random number) and "HandleGameCompleted" every tenth frame.</summary>
    public const string Ticker = "test-ticker";

    /// <summary>Plays a looping 440 Hz tone from the first frame.</summary>
    public const string Tone = "test-tone";

    public static void Register()
    {
        SceneCatalog.Register(Ticker, "logs every frame", ctx =>
        {
            var o = new SceneObject("Ticker");
            o.AddComponent<TickerBehaviour>();
            ctx.Scene.Place(o);
        });
        SceneCatalog.Register(Tone, "a looping tone", ctx =>
        {
            var o = new SceneObject("Tone");
            var source = o.AddComponent<AudioSource>();
            source.Clip = AudioClip.FromSamples("Tone", Synth.Tone(Waveform.Sine, 441f, 1f, 0.5f));
            source.Loop = true;
            source.PlayOnCreate = true;
            ctx.Scene.Place(o);
        });
    }

    private sealed class TickerBehaviour : Behaviour
    {
        protected override void OnUpdate()
        {
            Log.Info($"tick {Time.FrameCount} {SharedRandom.Range(0, 1000)}");
            if (Time.FrameCount % 10 == 0) Log.Info("HandleGameCompleted");
        }
    }
}
