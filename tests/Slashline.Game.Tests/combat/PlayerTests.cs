/*
 * Checks how pointer input steers the player: the drag threshold, movement, turning, the reach
 * limit, the glide back after release, and which game states accept a press. Tests feed pointer
 * events to the scene and then step it, since input only shows in the pose after a step. Expected
 * values rest on a step of 0.02 s, so the default move speed of 2 gives 0.04 units per step.
 */
using System.Numerics;
using Slashline.Game.Combat;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

public class PlayerTests
{
    private static GameHarness Start(float moveSpeed = 2f, float rotationSpeed = 50f)
    {
        var h = new GameHarness([GameHarness.EmptyLevel(moveSpeed: moveSpeed, rotationSpeed: rotationSpeed)]);
        h.Step();
        return h;
    }

    private static void Press(GameHarness h, Vector2 at)
    {
        h.Scene.Input.PointerDown(at);
        // The step lets the player take the press as its first sample before a test moves the
        // pointer.
        h.Step();
    }

    [Fact]
    public void Five_pixels_do_nothing_and_more_moves_and_takes_a_new_sample()
    {
        using var h = Start();
        var rest = h.Player.Transform.Position;
        Press(h, new Vector2(100, 100));
        h.Scene.Input.PointerMove(new Vector2(105, 100));
        h.Step(3);
        Assert.Equal(rest, h.Player.Transform.Position);

        // This is 5.1 pixels from the sample at 100, which the ignored move left in place. Had
        // that move taken a new sample at 105, the distance would be only 0.1 and nothing would
        // happen.
        h.Scene.Input.PointerMove(new Vector2(105.1f, 100));
        h.Step();
        Assert.Equal(rest.X + 0.04f, h.Player.Transform.Position.X, 5);
        // The sample moved with it: the pointer standing still now steers no further.
        var after = h.Player.Transform.Position;
        h.Step(2);
        Assert.Equal(after, h.Player.Transform.Position);
    }

    [Fact]
    public void A_drag_right_moves_along_x_and_turns_about_y_by_the_rotation_speed()
    {
        using var h = Start();
        var rest = h.Player.Transform.Position;
        Press(h, new Vector2(100, 100));
        h.Scene.Input.PointerMove(new Vector2(300, 100));
        h.Step();
        var p = h.Player.Transform.Position;
        // A 200 pixel drag moves the sword no further than one of 5.1 pixels did: the drag gives
        // the direction, and the move speed gives the length.
        Assert.Equal(rest.X + 0.04f, p.X, 5);
        Assert.Equal(rest.Y, p.Y, 5);
        Assert.Equal(rest.Z, p.Z, 5);
        var e = h.Player.Transform.EulerAngles;
        Assert.Equal(50f, e.Y, 3);
        Assert.Equal(0f, e.X, 3);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, 0.7f)]
    public void A_long_drag_stops_at_the_spawn_area_and_its_margin(float dx, float dy)
    {
        // Three seconds of a slow drag one way would carry the sword about ten units without the limit.
        using var h = Start(moveSpeed: 3.6f);
        var l = h.Levels;
        var min = new Vector2(l.minEnemySpawnPositionX, l.minEnemySpawnPositionY) - new Vector2(PlayerController.ReachMargin);
        var max = new Vector2(l.maxEnemySpawnPositionX, l.maxEnemySpawnPositionY) + new Vector2(PlayerController.ReachMargin);
        var rest = h.Player.Transform.Position;
        var at = new Vector2(270, 480);
        Press(h, at);
        for (int i = 0; i < 150; i++)
        {
            // Six pixels per step stays above the five pixel threshold, so every step steers. The
            // diagonal case also passes, at about 5.94 pixels.
            at += new Vector2(dx, dy) * 6f;
            h.Scene.Input.PointerMove(at);
            h.Step();
            var p = h.Player.Transform.Position;
            Assert.InRange(p.X, min.X - 1e-4f, max.X + 1e-4f);
            Assert.InRange(p.Y, min.Y - 1e-4f, max.Y + 1e-4f);
        }
        var end = h.Player.Transform.Position;
        // It goes as far as the edge, along the drag only, and held there it no longer turns.
        Assert.Equal(dx > 0f ? max.X : dx < 0f ? min.X : rest.X, end.X, 3);
        Assert.Equal(dy > 0f ? max.Y : dy < 0f ? min.Y : rest.Y, end.Y, 3);
        float yaw = h.Player.Transform.EulerAngles.Y;
        at += new Vector2(dx, dy) * 6f;
        h.Scene.Input.PointerMove(at);
        h.Step();
        // The last drag still pushes outward, so an unchanged yaw shows that turning stops along
        // with movement at the edge.
        Assert.Equal(yaw, h.Player.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Dragging_up_cannot_pitch_above_the_rest_but_dragging_down_pitches_down()
    {
        using var h = Start(rotationSpeed: 10f);
        Press(h, new Vector2(100, 100));
        h.Scene.Input.PointerMove(new Vector2(100, 200));
        h.Step();
        Assert.Equal(0f, h.Player.Transform.EulerAngles.X, 3);
        h.Scene.Input.PointerMove(new Vector2(100, 100));
        h.Step();
        // Pointer y grows upward and a positive X angle pitches down. The blocked upward drag
        // leaves nothing behind: had it stored -10 degrees, this drag would end at 0 instead of
        // 10.
        Assert.Equal(10f, h.Player.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void Releasing_glides_back_by_dt_times_move_speed_per_step_keeping_depth()
    {
        using (var h = Start())
        {
            var rest = h.Player.Transform.Position;
            Press(h, new Vector2(100, 100));
            h.Scene.Input.PointerMove(new Vector2(300, 100));
            h.Step();
            h.Scene.Input.PointerUp();
            h.Step();
            // Placing the player by hand gives round offsets to measure. One step closes 0.02 * 2
            // = 4% of the gap, so 1 becomes 0.96 and 0.5 becomes 0.48, while the 0.3 in depth is
            // not pulled back.
            h.Player.Transform.Position = rest + new Vector3(1f, 0.5f, 0.3f);
            h.Step();
            var p = h.Player.Transform.Position;
            Assert.Equal(rest.X + 0.96f, p.X, 4);
            Assert.Equal(rest.Y + 0.48f, p.Y, 4);
            Assert.Equal(rest.Z + 0.3f, p.Z, 4);
        }

        // Here 0.02 * 60 = 1.2 would overshoot the rest position by a fifth of the gap. The
        // fraction is limited to 1, so the player lands exactly on it.
        using var fast = Start(moveSpeed: 60f);
        var r2 = fast.Player.Transform.Position;
        fast.Player.Transform.Position = r2 + new Vector3(1f, 1f, 0f);
        fast.Step();
        Assert.Equal(r2, fast.Player.Transform.Position);
    }

    [Fact]
    public void Presses_count_only_during_play_a_load_keeps_a_drag_going_and_a_release_in_any_state_ends_it()
    {
        using var h = Start();
        var rest = h.Player.Transform.Position;
        Press(h, new Vector2(100, 100));
        h.Scene.Input.PointerMove(new Vector2(300, 100));
        h.Step();
        h.Levels.LoadLevel(0);
        Assert.Equal(rest, h.Player.Transform.Position);
        // No new press is sent after the load, so any movement here comes from the drag that was
        // already held.
        h.Scene.Input.PointerMove(new Vector2(500, 100));
        h.Step();
        Assert.True(h.Player.Transform.Position.X > rest.X);

        // A release on the clear screen ends the drag: the pointer no longer steers, there or in the next level.
        h.Game.OnLevelCompleted();
        h.Scene.Input.PointerUp();
        h.Step();
        h.Levels.GoToNextLevel();
        h.Scene.Input.PointerMove(new Vector2(700, 100));
        // The position is read after the pointer has moved but before the step, so a drag that was
        // still active would show up as a change.
        float x = h.Player.Transform.Position.X;
        h.Step();
        Assert.Equal(x, h.Player.Transform.Position.X);

        // A press outside play does not start one.
        h.Game.OnLevelCompleted();
        Press(h, new Vector2(100, 100));
        h.Scene.Input.PointerMove(new Vector2(300, 100));
        h.Step();
        Assert.Equal(x, h.Player.Transform.Position.X);
    }

    [Fact]
    public void The_input_manager_has_no_instance()
    {
        using var h = Start();
        h.Scene.Input.PointerDown(new Vector2(10, 10), InputEvent.Finger(0));
        h.Step();
        // A finger press is handled without an InputManager instance and without logging an error,
        // so code must not rely on that property being set.
        Assert.Null(InputManager.Instance);
        Assert.Empty(h.Errors);
    }
}
