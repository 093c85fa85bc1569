using System.Numerics;

namespace Slashline.Engine.Core;

/// <summary>
/// The input model of a scene. The host (window, test, autoplay bot, replay) writes events at any time
/// into an ordered queue; <see cref="Sample"/>, at the start of each frame, takes them in order and
/// turns them into the frame's view: held, went down, went up, touches. Nothing is lost between
/// frames: a press and release inside one frame give the next frame both a down and an up, and a second
/// press of the same pointer or key waits for the frame after, so every click is seen by game code that
/// reads the frame's view. Pointer positions are screen pixels with the origin at the bottom-left.
/// The primary pointer is the mouse, or the first touch that went down while no pointer was held.
/// </summary>
public sealed class InputState
{
    private const int NoPointer = int.MinValue;

    private readonly List<InputEvent> pending = new();
    private readonly List<InputEvent> sampled = new();
    private readonly List<int> rawDown = new();
    private readonly List<int> pressedThisFrame = new();
    private readonly List<string> keyPressedThisFrame = new();
    private int frame;
    private int primary = NoPointer;

    private readonly HashSet<string> keys = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keyDowns = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keyUps = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Touch> touches = new();

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The events the last <see cref="Sample"/> took, in order, stamped with that frame.</summary>
    public IReadOnlyList<InputEvent> Events => sampled;

    /// <summary>Events written since the last sample that the next one will see (or later, when they wait).</summary>
    public int PendingCount => pending.Count;

    // ---- host side ----

    /// <summary>
    /// Appends one event. A press of a pointer that is already down, or a release of one that is not,
    /// only moves it, as does a repeated key press.
    /// </summary>
    public void Enqueue(InputEventKind kind, Vector2 position, int pointerId = InputEvent.Mouse, string? key = null)
    {
        switch (kind)
        {
            case InputEventKind.PointerDown when rawDown.Contains(pointerId):
            case InputEventKind.PointerUp when !rawDown.Contains(pointerId):
                kind = InputEventKind.PointerMove;
                break;
            case InputEventKind.PointerDown:
                rawDown.Add(pointerId);
                break;
            case InputEventKind.PointerUp:
                rawDown.Remove(pointerId);
                break;
            case InputEventKind.KeyDown or InputEventKind.KeyUp when key == null:
                throw new ArgumentNullException(nameof(key), "a key event needs the key's name");
        }
        pending.Add(new InputEvent(kind, position, pointerId, frame + 1, key));
    }

    public void PointerDown(Vector2 position, int pointerId = InputEvent.Mouse) => Enqueue(InputEventKind.PointerDown, position, pointerId);

    public void PointerMove(Vector2 position, int pointerId = InputEvent.Mouse) => Enqueue(InputEventKind.PointerMove, position, pointerId);

    /// <summary>Releases the pointer, where it is unless <paramref name="position"/> says otherwise.</summary>
    public void PointerUp(Vector2? position = null, int pointerId = InputEvent.Mouse) =>
        Enqueue(InputEventKind.PointerUp, position ?? LastPosition(pointerId), pointerId);

    public void KeyDown(string key) => Enqueue(InputEventKind.KeyDown, default, key: key);

    public void KeyUp(string key) => Enqueue(InputEventKind.KeyUp, default, key: key);

    /// <summary>A key that goes down and up within one frame.</summary>
    public void TapKey(string key)
    {
        pending.Add(new InputEvent(InputEventKind.KeyDown, default, InputEvent.Mouse, frame + 1, key));
        pending.Add(new InputEvent(InputEventKind.KeyUp, default, InputEvent.Mouse, frame + 1, key));
    }

    private Vector2 LastPosition(int pointerId)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].PointerId == pointerId && pending[i].Key == null) return pending[i].Position;
        if (pointerId == primary || pointerId == InputEvent.Mouse) return PointerPosition;
        for (int i = 0; i < touches.Count; i++)
            if (InputEvent.Finger(touches[i].FingerId) == pointerId) return touches[i].Position;
        return PointerPosition;
    }

    // ---- frame side ----

    /// <summary>Turns the queued events into this frame's view. Called by the scene at the start of every frame.</summary>
    public void Sample()
    {
        frame++;
        PointerWentDown = PointerWentUp = false;
        keyDowns.Clear();
        keyUps.Clear();
        sampled.Clear();
        pressedThisFrame.Clear();
        keyPressedThisFrame.Clear();
        EndTouches();

        int taken = 0;
        for (; taken < pending.Count; taken++)
        {
            var e = pending[taken];
            if (MustWait(e)) break;
            Apply(e);
            sampled.Add(e with { Frame = frame });
        }
        pending.RemoveRange(0, taken);
        // What waits is seen by the next frame.
        for (int i = 0; i < pending.Count; i++) pending[i] = pending[i] with { Frame = frame + 1 };
    }

    // A second press of the same pointer or key in one frame, and all after it, wait for the next frame.
    private bool MustWait(in InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown => pressedThisFrame.Contains(e.PointerId),
        InputEventKind.KeyDown => ContainsKey(keyPressedThisFrame, e.Key!),
        _ => false,
    };

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                keyPressedThisFrame.Add(e.Key!);
                if (keys.Add(e.Key!)) keyDowns.Add(e.Key!);
                return;
            case InputEventKind.KeyUp:
                if (keys.Remove(e.Key!)) keyUps.Add(e.Key!);
                return;
        }

        if (e.Kind == InputEventKind.PointerDown) pressedThisFrame.Add(e.PointerId);
        if (e.PointerId != InputEvent.Mouse) ApplyTouch(e);

        if (primary == NoPointer && e.Kind == InputEventKind.PointerDown) primary = e.PointerId;
        bool isPrimary = e.PointerId == primary || (primary == NoPointer && e.PointerId == InputEvent.Mouse);
        if (!isPrimary) return;
        PointerPosition = e.Position;
        if (e.Kind == InputEventKind.PointerDown)
        {
            PointerWentDown = true;
            PointerHeld = true;
        }
        else if (e.Kind == InputEventKind.PointerUp)
        {
            PointerWentUp = true;
            PointerHeld = false;
            primary = NoPointer;
        }
    }

    private void ApplyTouch(in InputEvent e)
    {
        int finger = e.PointerId - 1;
        int i = 0;
        while (i < touches.Count && touches[i].FingerId != finger) i++;
        if (e.Kind == InputEventKind.PointerDown)
        {
            var t = new Touch(finger, e.Position, Vector2.Zero, TouchPhase.Began);
            if (i < touches.Count) touches[i] = t; else touches.Add(t);
            return;
        }
        if (i == touches.Count) return;
        var old = touches[i];
        var delta = old.DeltaPosition + (e.Position - old.Position);
        var phase = e.Kind == InputEventKind.PointerUp ? TouchPhase.Ended
            : old.Phase == TouchPhase.Began ? TouchPhase.Began
            : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        touches[i] = new Touch(finger, e.Position, delta, phase);
    }

    // Touches that ended last frame leave; the rest start this frame at rest.
    private void EndTouches()
    {
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
            else touches[i] = t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
        }
    }

    private static bool ContainsKey(List<string> list, string key)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public bool GetKey(string key) => keys.Contains(key);
    public bool GetKeyDown(string key) => keyDowns.Contains(key);
    public bool GetKeyUp(string key) => keyUps.Contains(key);
}
