/*
 * Checks how InputState hands queued pointer, key and touch events to the game frame by frame.
 * Each test queues events, calls Sample once per simulated frame, and then reads the flags, Events
 * or Touches, which describe only what that Sample took from the queue. A second press of a
 * pointer or key already pressed in the same frame stays queued, so the number and place of the
 * Sample calls decide what each assertion sees.
 */
using System.Numerics;

namespace Slashline.Engine.Tests.Core;

public class InputQueueTests
{
    private static readonly Vector2 A = new(10, 20), B = new(30, 40);

    private static string View(InputState s) =>
        $"{(s.PointerWentDown ? "down " : "")}{(s.PointerWentUp ? "up " : "")}{(s.PointerHeld ? "held" : "free")}";

    [Fact]
    public void Every_click_between_two_frames_is_seen_in_order_a_second_one_waiting_for_the_next_frame()
    {
        // Sample 1 takes the click at A, sample 2 the click at B, and sample 3 the last press
        // alone. Sample 4 finds the queue empty, so only the held state and the position remain.
        var s = new InputState();
        // Three quick clicks between two frames, the last one still held.
        s.PointerDown(A); s.PointerUp(A);
        s.PointerDown(B); s.PointerUp(B);
        s.PointerDown(A);

        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            s.Sample();
            seen.Add($"{View(s)} at {s.PointerPosition}");
        }
        Assert.Equal(new[]
        {
            $"down up free at {A}",
            $"down up free at {B}",
            $"down held at {A}",
            $"held at {A}",
        }, seen);
    }

    [Fact]
    public void Sampled_events_keep_their_order_and_are_stamped_with_the_frame_that_saw_them()
    {
        var s = new InputState();
        // The second PointerDown has to wait for frame 2, and the key press queued behind it waits
        // too, although nothing else blocks it; overtaking would break the order. The PointerUp
        // without a position is reported at B, where the last move left the pointer.
        s.PointerDown(A); s.PointerMove(B); s.PointerUp(); s.PointerDown(A); s.KeyDown("p");
        Assert.Equal(5, s.PendingCount);
        s.Sample();
        Assert.Equal(new[]
        {
            new InputEvent(InputEventKind.PointerDown, A, InputEvent.Mouse, 1),
            new InputEvent(InputEventKind.PointerMove, B, InputEvent.Mouse, 1),
            new InputEvent(InputEventKind.PointerUp, B, InputEvent.Mouse, 1),
        }, s.Events);
        s.Sample();
        Assert.Equal(new[]
        {
            new InputEvent(InputEventKind.PointerDown, A, InputEvent.Mouse, 2),
            new InputEvent(InputEventKind.KeyDown, default, InputEvent.Mouse, 2, "p"),
        }, s.Events);
        Assert.True(s.GetKeyDown("p") && s.GetKey("p"));
        s.Sample();
        Assert.Empty(s.Events);
        Assert.False(s.GetKeyDown("p"));
        Assert.True(s.GetKey("p"));
    }

    [Fact]
    public void Redundant_presses_and_releases_only_move_the_pointer_and_key_taps_are_each_seen()
    {
        var s = new InputState();
        // Nothing is held yet, so this release gives no "up". The press at B comes while the
        // pointer is already down, so it does not wait for another frame as a new click would.
        s.PointerUp(A);
        s.PointerDown(A); s.PointerDown(B);
        s.Sample();
        Assert.Equal("down held", View(s));
        Assert.Equal(B, s.PointerPosition);

        // Two taps need two samples: each shows one down and up pair, and the third sample shows
        // none.
        s.TapKey("w"); s.TapKey("w");
        s.Sample();
        Assert.True(s.GetKeyDown("w") && s.GetKeyUp("w") && !s.GetKey("w"));
        s.Sample();
        Assert.True(s.GetKeyDown("w"));
        s.Sample();
        Assert.False(s.GetKeyDown("w"));
    }

    [Fact]
    public void The_first_touch_is_the_primary_pointer_and_every_finger_shows_its_phase()
    {
        var s = new InputState();
        int one = InputEvent.Finger(0), two = InputEvent.Finger(1);
        s.PointerDown(A, one);
        s.Sample();
        s.PointerDown(B, two);
        s.PointerMove(A + new Vector2(5, 0), one);
        s.Sample();
        Assert.Equal("held", View(s));
        Assert.Equal(A + new Vector2(5, 0), s.PointerPosition);
        Assert.Equal(new[] { (0, TouchPhase.Moved), (1, TouchPhase.Began) }, s.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal(new Vector2(5, 0), s.Touches[0].DeltaPosition);

        // The second finger does not drive the primary pointer; the first one's release does.
        s.PointerUp(null, two);
        s.Sample();
        Assert.Equal("held", View(s));
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Ended }, s.Touches.Select(t => t.Phase));
        s.PointerUp(null, one);
        // An ended touch stays listed for the sample that saw its release, and the next sample
        // drops it.
        s.Sample();
        Assert.Equal("up free", View(s));
        Assert.Equal(A + new Vector2(5, 0), s.PointerPosition);
        s.Sample();
        Assert.Empty(s.Touches);
    }
}
