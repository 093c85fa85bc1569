using System.Numerics;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;
using Slashline.Game.Flow;
using Slashline.Game.Host;

namespace Slashline.Game.Tests.Game;

public class FramingTests
{
    /// <summary>
    /// The bot plays the shipped levels for a while; every frame, the sword's pommel and blade tip are
    /// projected through the main camera. Returns the share of frames in which either was off screen.
    /// </summary>
    private static float OffScreenShare(int width, int height, float seconds)
    {
        using var h = new GameHarness();
        h.Scene.Screen.Width = width;
        h.Scene.Screen.Height = height;
        var camera = h.Scene.Find("Main Camera")!.GetComponent<Camera>()!;
        var sword = h.Sword.Transform;
        var pommel = sword.Find("Pommel")!;
        var bot = new AutoplayBot();
        int frames = 0, off = 0;
        bool Outside(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world, width, height);
            return p.X < 0f || p.X > width || p.Y < 0f || p.Y > height;
        }
        h.RunUntil(() => false, seconds, () =>
        {
            bot.BeforeFrame(h.Scene);
            if (h.Game.gameState != GameManager.GameState.Playing) return;
            frames++;
            var tip = sword.TransformPoint(new Vector3(Scenes.GameSword.BladeLength * 0.5f, 0f, 0f));
            if (Outside(pommel.Position) || Outside(tip)) off++;
        });
        Assert.True(frames > 1000, "too few frames of play to judge");
        return off / (float)frames;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void While_the_bot_plays_the_whole_sword_stays_on_screen_in_portrait_and_landscape(int width, int height)
    {
        float share = OffScreenShare(width, height, 90f);
        Assert.True(share < 0.02f, $"the sword was partly off a {width}x{height} screen in {share:P1} of the frames of play");
    }
}

public class PointerHintTests
{
    [Fact]
    public void The_pointer_hint_fades_out_while_the_player_drags_and_returns_when_the_pointer_rests_but_stays_active()
    {
        using var h = new GameHarness();
        h.Step(5);
        var hint = h.Game.playableAdPointer!;
        var group = hint.GetComponent<UIGroup>()!;
        Assert.Equal(1f, group.Alpha);

        h.Scene.Input.PointerDown(new Vector2(270f, 300f));
        h.Run(0.5f);
        Assert.Equal(0f, group.Alpha);
        Assert.True(hint.ActiveInHierarchy, "the hint must stay shown; only its opacity changes");

        h.Scene.Input.PointerUp(new Vector2(270f, 300f));
        h.Run(1f);
        Assert.Equal(0f, group.Alpha);
        h.Run(1.5f);
        Assert.Equal(1f, group.Alpha);
    }
}
