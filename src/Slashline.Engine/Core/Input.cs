using System.Numerics;

namespace Slashline.Engine.Core;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on a touch screen, as sampled at the start of a frame. Positions in pixels, origin bottom-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input model of a scene. The host (window, test, autoplay bot) writes raw events at any time;
/// <see cref="Sample"/>, at the start of each frame, turns them into the frame's view: held, went down,
/// went up. Pointer positions are screen pixels with the origin at the bottom-left (y grows upward).
/// </summary>
public sealed class InputState
{
    // raw, written by the host
    private bool rawHeld;
    private int rawDowns, rawUps;
    private Vector2 rawPosition;
    private readonly HashSet<string> rawKeys = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> rawKeyDowns = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> rawKeyUps = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Touch> rawTouches = new();

    // sampled, read by the game
    private readonly HashSet<string> keys = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keyDowns = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keyUps = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Touch> touches = new();

    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public IReadOnlyList<Touch> Touches => touches;

    // ---- host side ----
    public void PointerDown(Vector2 position)
    {
        rawPosition = position;
        if (!rawHeld) rawDowns++;
        rawHeld = true;
    }

    public void PointerMove(Vector2 position) => rawPosition = position;

    public void PointerUp(Vector2? position = null)
    {
        if (position is { } p) rawPosition = p;
        if (rawHeld) rawUps++;
        rawHeld = false;
    }

    public void KeyDown(string key)
    {
        if (rawKeys.Add(key)) rawKeyDowns.Add(key);
    }

    public void KeyUp(string key)
    {
        if (rawKeys.Remove(key)) rawKeyUps.Add(key);
    }

    /// <summary>A key that goes down and up within one frame.</summary>
    public void TapKey(string key)
    {
        rawKeyDowns.Add(key);
        rawKeyUps.Add(key);
    }

    /// <summary>Replaces the touches the next frame will see.</summary>
    public void SetTouches(IEnumerable<Touch> t)
    {
        rawTouches.Clear();
        rawTouches.AddRange(t);
    }

    /// <summary>Turns the raw events since the last call into this frame's view. Called by the scene at the start of every frame.</summary>
    public void Sample()
    {
        PointerWentDown = rawDowns > 0;
        PointerWentUp = rawUps > 0;
        PointerHeld = rawHeld;
        PointerPosition = rawPosition;
        rawDowns = rawUps = 0;

        keys.Clear();
        foreach (var k in rawKeys) keys.Add(k);
        keyDowns.Clear();
        foreach (var k in rawKeyDowns) keyDowns.Add(k);
        keyUps.Clear();
        foreach (var k in rawKeyUps) keyUps.Add(k);
        rawKeyDowns.Clear();
        rawKeyUps.Clear();

        touches.Clear();
        touches.AddRange(rawTouches);
    }

    public bool GetKey(string key) => keys.Contains(key);
    public bool GetKeyDown(string key) => keyDowns.Contains(key);
    public bool GetKeyUp(string key) => keyUps.Contains(key);
}

/// <summary>The current scene's input, for game code. Button 0 is the primary pointer (mouse button 0 or the first touch).</summary>
public static class Input
{
    private static InputState S => Scene.Current.Input;

    public static bool GetPointer(int button = 0) => button == 0 && S.PointerHeld;
    public static bool GetPointerDown(int button = 0) => button == 0 && S.PointerWentDown;
    public static bool GetPointerUp(int button = 0) => button == 0 && S.PointerWentUp;
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;
    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static bool GetKey(string key) => S.GetKey(key);
    public static bool GetKeyDown(string key) => S.GetKeyDown(key);
    public static bool GetKeyUp(string key) => S.GetKeyUp(key);
}
