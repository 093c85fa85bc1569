using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Window;

/// <summary>
/// Turns raylib's mouse, touch and keyboard state into the engine's input events once per frame.
/// Positions become engine screen pixels: the framebuffer's pixels with the origin at the bottom-left.
/// The primary pointer is the first touch when there is one, else mouse button 0.
/// </summary>
internal sealed class WindowInput
{
    private const int MaxTouches = 10;

    private static readonly (KeyboardKey key, string name)[] Keys = BuildKeyTable();

    private readonly bool[] keyHeld = new bool[Keys.Length];
    private readonly List<Touch> touches = new();
    private readonly int[] lastIds = new int[MaxTouches];
    private readonly Vector2[] lastPositions = new Vector2[MaxTouches];
    private int lastCount;
    private bool pointerHeld;
    private float scaleX = 1f, scaleY = 1f;
    private int height;

    /// <summary>Feeds this frame's events; without <paramref name="pointer"/> (a bot has the pointer) only keys.</summary>
    public void Pump(InputState input, int screenWidth, int screenHeight, bool pointer = true)
    {
        // Mouse and touch positions are in window units; the framebuffer may be larger (HiDPI).
        scaleX = Raylib.GetScreenWidth() > 0 ? screenWidth / (float)Raylib.GetScreenWidth() : 1f;
        scaleY = Raylib.GetScreenHeight() > 0 ? screenHeight / (float)Raylib.GetScreenHeight() : 1f;
        height = screenHeight;

        if (pointer) PumpPointer(input);

        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].key);
            if (down == keyHeld[i]) continue;
            if (down) input.KeyDown(Keys[i].name); else input.KeyUp(Keys[i].name);
            keyHeld[i] = down;
        }
    }

    private void PumpPointer(InputState input)
    {
        PumpTouches(input);

        Vector2 position;
        bool held;
        if (touches.Count > 0 && touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            position = touches[0].Position;
            held = true;
        }
        else
        {
            position = ToEngine(Raylib.GetMousePosition());
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        if (held && !pointerHeld) input.PointerDown(position);
        else if (!held && pointerHeld) input.PointerUp(position);
        else input.PointerMove(position);
        pointerHeld = held;
    }

    private Vector2 ToEngine(Vector2 p) => new(p.X * scaleX, height - p.Y * scaleY);

    private void PumpTouches(InputState input)
    {
        touches.Clear();
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        Span<int> ids = stackalloc int[MaxTouches];
        Span<Vector2> positions = stackalloc Vector2[MaxTouches];
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = ToEngine(Raylib.GetTouchPosition(i));
            ids[i] = id;
            positions[i] = p;
            int before = IndexOf(lastIds.AsSpan(0, lastCount), id);
            if (before < 0) touches.Add(new Touch(id, p, Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = p - lastPositions[before];
                touches.Add(new Touch(id, p, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        for (int i = 0; i < lastCount; i++)
            if (IndexOf(ids[..count], lastIds[i]) < 0)
                touches.Add(new Touch(lastIds[i], lastPositions[i], Vector2.Zero, TouchPhase.Ended));
        ids[..count].CopyTo(lastIds);
        positions[..count].CopyTo(lastPositions);
        lastCount = count;
        input.SetTouches(touches);
    }

    private static int IndexOf(ReadOnlySpan<int> span, int value)
    {
        for (int i = 0; i < span.Length; i++)
            if (span[i] == value) return i;
        return -1;
    }

    /// <summary>Keys by the engine's lower-case names: "a".."z", "0".."9", "space", "enter", arrows...</summary>
    private static (KeyboardKey, string)[] BuildKeyTable()
    {
        var l = new List<(KeyboardKey, string)>();
        for (int c = 0; c < 26; c++) l.Add(((KeyboardKey)((int)KeyboardKey.A + c), ((char)('a' + c)).ToString()));
        for (int d = 0; d < 10; d++) l.Add(((KeyboardKey)((int)KeyboardKey.Zero + d), ((char)('0' + d)).ToString()));
        l.Add((KeyboardKey.Space, "space"));
        l.Add((KeyboardKey.Enter, "enter"));
        l.Add((KeyboardKey.Escape, "escape"));
        l.Add((KeyboardKey.Tab, "tab"));
        l.Add((KeyboardKey.Backspace, "backspace"));
        l.Add((KeyboardKey.Up, "up"));
        l.Add((KeyboardKey.Down, "down"));
        l.Add((KeyboardKey.Left, "left"));
        l.Add((KeyboardKey.Right, "right"));
        l.Add((KeyboardKey.LeftShift, "left shift"));
        l.Add((KeyboardKey.RightShift, "right shift"));
        l.Add((KeyboardKey.LeftControl, "left ctrl"));
        l.Add((KeyboardKey.RightControl, "right ctrl"));
        return l.ToArray();
    }
}
