using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Scenes;
using Slashline.Game.Services;

namespace Slashline.Desktop.Tests.Support;

/// <summary>Small scenes that make the host's behaviour visible in the log.</summary>
internal static class TestScenes
{
    /// <summary>Logs "tick F r" every frame (F the frame, r a shared random number) and "HandleGameCompleted" every tenth frame, a level end for --levels.</summary>
    public const string Ticker = "test-ticker";

    /// <summary>Plays a looping 440 Hz tone from the first frame.</summary>
    public const string Tone = "test-tone";

    /// <summary>Logs every input event a frame takes, the pointer's state and the screen size, and the frame time.</summary>
    public const string InputEcho = "test-input-echo";

    public static void Register()
    {
        SceneCatalog.Register(InputEcho, "logs its input", ctx =>
        {
            var o = new SceneObject("Echo");
            o.AddComponent<InputEchoBehaviour>();
            ctx.Scene.Place(o);
        });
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
            if (Time.FrameCount % 10 != 0) return;
            Log.Info("HandleGameCompleted");
            Scene?.FindSystem<LevelEvents>()?.RaiseLevelCompleted();
        }
    }

    private sealed class InputEchoBehaviour : Behaviour
    {
        protected override void OnUpdate()
        {
            var input = Scene!.Input;
            foreach (var e in input.Events) Log.Info($"{Time.FrameCount}: {e.Kind} {e.Position} {e.PointerId} {e.Key}");
            Log.Info($"{Time.FrameCount}: dt {Time.DeltaTime} held {input.PointerHeld} at {input.PointerPosition} touches {input.Touches.Count} screen {Scene.Screen.Width}x{Scene.Screen.Height}");
        }
    }
}
