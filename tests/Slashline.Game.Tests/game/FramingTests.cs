/*
 * Checks what the player sees: the sword staying in view, the ground filling a wide screen, and
 * the pointer hint coming and going. The framing tests set the screen size on the running scene
 * and project points through the main camera, from world to pixels for the sword and from pixels
 * to the ground for the corners. The hint tests send pointer input and read the opacity of the
 * hint's UIGroup. Changes need frames to take effect, so a step or run lies between a change and
 * its check.
 */
using System.Numerics;
using Slashline.Game.Flow;
using Slashline.Game.Host;
using Slashline.Game.Services;
using Slashline.Game.Tests.Harness;
using Slashline.Game.UI;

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
        // Compares in pixels; a point exactly on the border still counts as on screen.
        bool Outside(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world, width, height);
            return p.X < 0f || p.X > width || p.Y < 0f || p.Y > height;
        }
        h.RunUntil(() => false, seconds, () =>
        {
            // The bot acts in each frame, also between levels, so play can go on; only frames in
            // the Playing state enter the share.
            bot.BeforeFrame(h.Scene);
            if (h.Game.gameState != GameManager.GameState.Playing) return;
            frames++;
            // The tip lies half a blade length along the sword's own X axis, and TransformPoint
            // carries it through the sword's current turn and position.
            var tip = sword.TransformPoint(new Vector3(Scenes.GameSword.BladeLength * 0.5f, 0f, 0f));
            if (Outside(pommel.Position) || Outside(tip)) off++;
        });
        // Guards against a result that means nothing: if play never got going, the share would
        // rest on a handful of frames or divide by zero.
        Assert.True(frames > 1000, "too few frames of play to judge");
        return off / (float)frames;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void While_the_bot_plays_the_whole_sword_stays_on_screen_in_portrait_and_landscape(int width, int height)
    {
        float share = OffScreenShare(width, height, 90f);
        // A short swing past the edge is allowed: of 5000 frames of play, fewer than 100 may have
        // either end off screen.
        Assert.True(share < 0.02f, $"the sword was partly off a {width}x{height} screen in {share:P1} of the frames of play");
    }
}

public class LandscapeFramingTests
{
    // Where the ray through a screen point meets the ground beside the track (y = -0.8), or null.
    private static Vector3? Ground(Camera camera, Vector2 screen, int w, int h)
    {
        var (origin, dir) = camera.ScreenPointToRay(screen, w, h);
        // A level or rising ray never meets the plane below the camera. Returning here also keeps
        // the division from hitting zero.
        if (dir.Y >= 0f) return null;
        // Distance along the ray to height -0.8. From a height of 3.2 with a downward part of -0.5
        // it is -4 / -0.5 = 8.
        float t = (-0.8f - origin.Y) / dir.Y;
        return origin + dir * t;
    }

    // Find skips inactive objects; the verges are inactive on a portrait screen.
    private static SceneObject Verges(GameHarness h)
    {
        var track = h.Scene.Find("Track")!;
        for (int i = 0; i < track.ChildCount; i++)
            if (track.GetChild(i).Name == "Verges") return track.GetChild(i);
        // Throws instead of returning null, so a renamed or moved object is not mistaken for
        // hidden verges.
        throw new InvalidOperationException("no Verges under the track");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(844, 390)]
    [InlineData(1024, 768)]
    public void On_a_wide_screen_the_ground_reaches_both_bottom_corners_and_the_camera_comes_closer(int w, int h)
    {
        // One game, turned from a portrait phone to the wide screen.
        using var hh = new GameHarness();
        hh.Step(2);
        var cam = hh.Scene.Find("Main Camera")!;
        // Vector3 is a struct, so this keeps the portrait position even after the camera has
        // moved.
        var portraitCamera = cam.Transform.Position;
        Assert.False(Verges(hh).ActiveSelf, "the verges show on a portrait phone");
        hh.Scene.Screen.Width = w;
        hh.Scene.Screen.Height = h;
        // The new size is only written to the screen object; the verges and the camera follow
        // during the next frames.
        hh.Step(2);
        Assert.True(Verges(hh).ActiveInHierarchy, "no ground beside the track on a wide screen");
        var camera = cam.GetComponent<Camera>()!;
        float halfGround = 2.8f + 16f;
        // One pixel inside each bottom corner. If the ground reaches there, at less than 18.8 to
        // either side and beyond the start of the track, no gap shows at the lower edge.
        foreach (var corner in new[] { new Vector2(1f, 1f), new Vector2(w - 1f, 1f) })
        {
            var hit = Ground(camera, corner, w, h);
            Assert.True(hit is { } g && MathF.Abs(g.X) < halfGround && g.Z > Scenes.GameScene.TrackStartZ,
                $"the bottom corner {corner} of {w}x{h} sees {hit?.ToString() ?? "sky"}, not the ground");
        }
        // Closer means further along +Z, the way the camera looks down the track, and by more than
        // 0.3 so that a tiny drift does not pass.
        Assert.True(cam.Transform.Position.Z > portraitCamera.Z + 0.3f, $"the camera stays at {cam.Transform.Position} on {w}x{h}");
    }
}

public class PointerHintTests
{
    [Fact]
    public void The_hint_shows_until_the_first_drag_and_after_it_comes_back_only_after_a_long_idle_staying_active()
    {
        using var h = new GameHarness();
        h.Step(5);
        var hint = h.Game.playableAdPointer!;
        var group = hint.GetComponent<UIGroup>()!;
        var idle = hint.GetComponent<HintWhileIdle>()!;
        Assert.Equal(1f, group.Alpha);

        // A press without any movement is enough to hide the hint; half a second is allowed for it
        // to fade.
        h.Scene.Input.PointerDown(new Vector2(270f, 300f));
        h.Run(0.5f);
        Assert.Equal(0f, group.Alpha);
        Assert.True(hint.ActiveInHierarchy, "the hint must stay shown; only its opacity changes");

        // The player knows the move now: a short rest brings no hand over the enemies.
        h.Scene.Input.PointerUp(new Vector2(270f, 300f));
        // Stops half a second before the reminder is due, and the next run ends half a second
        // after it. With remindSeconds at 10 the checks would fall at 9.5 s and 10.5 s after the
        // release.
        h.Run(idle.remindSeconds - 0.5f);
        Assert.Equal(0f, group.Alpha);
        h.Run(1f);
        Assert.True(group.Alpha > 0f, "no reminder after a long idle");
    }

    [Fact]
    public void No_hint_over_the_waves_tally_even_for_a_player_who_never_touched()
    {
        var l = GameHarness.OneCubeLevel();
        using var h = new GameHarness([l]);
        var group = h.Game.playableAdPointer!.GetComponent<UIGroup>()!;
        Assert.True(h.RunUntil(() => h.ClearLine.InTally, 20f));
        // Gives a hint that was showing when the tally began time to fade, so the check below
        // starts from a hidden one.
        h.Run(0.3f);
        // RunUntil gives false when the hint stays hidden for the whole span. 0.3 s plus the delay
        // less 0.5 s ends 0.2 s short of a full ClearDelay, so the watch stays inside the tally.
        Assert.True(h.RunUntil(() => group.Alpha > 0f, GameClearLineController.ClearDelay - 0.5f) == false, "the hint shows over the tally");
    }
}
