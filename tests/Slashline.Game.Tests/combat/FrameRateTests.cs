using System.Numerics;
using Slashline.Game.Host;
using Slashline.Game.Settings;
using Slashline.Game.Tests.Harness;

namespace Slashline.Game.Tests.Combat;

// A slow window runs several physics steps per frame from one pointer sample. The same drag must
// take the sword along the same path, and meet the same enemies, however the frame time falls.
public class FrameRateTests
{
    /// <summary>
    /// Holds the pointer and drags it along a fixed path in time (right, then up and left, at about
    /// 600 px/s) for a second, one frame of 1/<paramref name="fps"/> s at a time; the player's pose at the end.
    /// </summary>
    private static (Vector3 Position, Quaternion Rotation) Drag(int fps)
    {
        using var h = new GameHarness([GameHarness.EmptyLevel(moveSpeed: 2f, rotationSpeed: 4f)]);
        h.Step();
        static Vector2 At(float t) => t < 0.5f
            ? new Vector2(200f + 600f * t, 300f)
            : new Vector2(500f - 300f * (t - 0.5f), 300f + 520f * (t - 0.5f));
        h.Scene.Input.PointerDown(At(0f));
        h.Scene.Frame(1f / fps);
        for (int f = 1; f <= fps; f++)
        {
            h.Scene.Input.PointerMove(At(f / (float)fps));
            h.Scene.Frame(1f / fps);
        }
        return (h.Player.Transform.Position, h.Player.Transform.Rotation);
    }

    [Fact]
    public void A_drag_moves_and_turns_the_sword_alike_at_15_30_and_60_fps()
    {
        var at60 = Drag(60);
        Assert.True(at60.Position.X > 0.5f, $"the drag should have moved the sword well to the right: {at60.Position}");
        foreach (int fps in new[] { 15, 30 })
        {
            var (position, rotation) = Drag(fps);
            // One physics step's move (0.04) either way: the pointer reaches the steps at other instants.
            Assert.True(Vector3.Distance(at60.Position, position) < 0.09f, $"{fps} fps: {position} against {at60.Position} at 60");
            float degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(at60.Rotation, rotation)), 0f, 1f)) * 180f / MathF.PI;
            Assert.True(degrees < 12f, $"{fps} fps: turned {degrees} degrees away from the 60 fps pose");
        }
    }

    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    public void The_bot_meets_every_enemy_of_level_one_at_any_frame_rate(int fps)
    {
        var outcome = PlayThrough.Run(SettingsLoader.LoadDefault(), 3, 1, new AutoplayBot(), frameTime: 1f / fps)[0];
        Assert.False(outcome.Lost, $"{fps} fps: {outcome}");
        Assert.Equal(outcome.Enemies, outcome.Hits);
    }
}
