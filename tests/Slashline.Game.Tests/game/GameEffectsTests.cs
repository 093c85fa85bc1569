/*
 * Checks the visual effects by running whole scenes: one test adds them to a hand-built camera and
 * canvas, the other plays the effects scene with key taps. Both move time forward by calling
 * Frame, then read the outcome from draw commands, ad host calls, animator states and log lines.
 * The controller instances are static and outlive a scene, so a test clears those it relies on
 * before it builds and again after its last assertion.
 */
using Slashline.Game.AdShell;
using Slashline.Game.Content;
using Slashline.Game.Effects;
using Slashline.Game.Examples;
using Slashline.Game.Scenes;
using Slashline.Game.Services;

namespace Slashline.Game.Tests.Game;

public class GameEffectsTests
{
    [Fact]
    public void In_the_game_a_shake_reaches_the_picture_and_the_clear_screen_button_opens_the_end_card()
    {
        CameraController.instance = null;
        EndCardController.Instance = null;
        using var scene = new Scene("game-effects");
        var log = new MemoryLogSink();
        scene.Log.AddSink(log);
        // The lookup comes first because the shader may already be registered, for instance by a
        // test that ran earlier in the same process.
        if (Shader.Find(GameEffects.ShakeShaderName) == null) Shader.Register(GameEffects.ShakeShaderName);

        var cam = new SceneObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        var screens = SceneParts.PortraitCanvas("Screens", 0);
        var clear = new SceneObject("ClearScreen", screens);
        clear.AddComponent<LayoutRect>().Fill();
        scene.Place(cam, screens);
        var parts = GameEffects.Add(new SceneContext(scene, new Settings.GameSettings()), cam, null, clear);
        scene.Frame(1 / 60f);

        var pp = scene.GetSystem<PostProcessingSystem>();
        // A fresh RenderContext for each call keeps the count to that one render, so the two
        // results below can be compared directly.
        int ShakeCommands()
        {
            var ctx = new RenderContext();
            pp.RenderCamera(camera, 270, 480, ctx);
            return ctx.Executed.Count(c => c.ListName == "Render CameraShake Effects");
        }
        Assert.Equal(0, ShakeCommands());
        CameraController.instance!.ShakeCamera();
        // No scene frame runs between the two counts, so the rise from 0 to 4 comes from the
        // ShakeCamera call alone.
        Assert.Equal(4, ShakeCommands());
        Assert.Equal(1f, pp.Stack.GetComponent<Bloom>().Intensity.Value);

        parts.EndCardButton.Click();
        // The comparison covers order and length, so an extra ad host call, even one made during
        // setup, fails here.
        Assert.Equal([AdHostCallKind.LogEvent, AdHostCallKind.GameEnded], scene.GetSystem<AdHost>().Calls.Select(c => c.Kind));
        Assert.Equal(MeshTopology.LineStrip, parts.WireframeObject.GetComponent<MeshComponent>()!.Mesh!.GetTopology(0));
        Assert.Empty(log.Errors);
        CameraController.instance = null;
        EndCardController.Instance = null;
    }

    [Fact]
    public void The_effects_scene_shakes_on_its_own_and_the_test_models_keys_play_every_state_cleanly()
    {
        CameraController.instance = null;
        using var scene = new Scene("effects");
        var log = new MemoryLogSink();
        scene.Log.AddSink(log);
        EffectsScene.Build(new SceneContext(scene, new Settings.GameSettings()));
        var model = scene.Find("TestModel")!.GetComponent<Animator>()!;
        // Thirty frames are half a second. No key has been tapped yet, so the logged shake has to
        // start by itself.
        for (int i = 0; i < 30; i++) scene.Frame(1 / 60f);
        Assert.Contains("CameraShake.active: True", log.Lines);

        // WakeUp is played twice because it has to work from ShutDown and from Destroyed. After
        // each tap 50 frames pass, about 0.83 seconds, and the state must still be current then.
        foreach (var (key, state) in new[] { ("s", "ShutDown"), ("w", "WakeUp"), ("d", "Destroyed"), ("w", "WakeUp") })
        {
            scene.Input.TapKey(key);
            for (int i = 0; i < 50; i++) scene.Frame(1 / 60f);
            Assert.Equal(state, model.CurrentStateName);
        }
        // After waking up again the robot is whole: its eye is back.
        Assert.True(scene.Find("Eye")!.ActiveSelf);
        // Shader messages are let through. For errors the exception is narrower: the line must
        // contain "Shader not found".
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && !l.Contains("Shader", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error: ", StringComparison.Ordinal) && !l.Contains("Shader not found", StringComparison.Ordinal));
        CameraController.instance = null;
    }
}
