using System.Numerics;
using Raylib_cs;
using Slashline.Engine.Core;

namespace Slashline.Desktop.Window;

/// <summary>
/// Feeds the window's mouse and keyboard to the engine's input queue once per frame, every press and
/// release in the order it happened (see <see cref="WindowEvents"/>). On the desktop a touch screen
/// reaches the window as the mouse, so touches arrive as pointer <see cref="InputEvent.Mouse"/>.
/// Positions become engine screen pixels: the framebuffer's pixels with the origin at the bottom-left.
/// </summary>
internal sealed class WindowInput
{
    private static readonly (KeyboardKey key, string name)[] Keys = BuildKeyTable();
    private static readonly Dictionary<int, int> KeyIndex = BuildKeyIndex();

    private readonly bool[] keyHeld = new bool[Keys.Length];
    private readonly List<WindowEvents.Event> events = new(32);
    private bool pointerHeld;
    private Vector2 lastPosition = new(float.NaN);
    private float scaleX = 1f, scaleY = 1f;
    private int height;

    /// <summary>Keys that went down since the last frame, for the host's own keys (pause, fullscreen...).</summary>
    public List<KeyboardKey> Pressed { get; } = new(8);

    /// <summary>For each of <see cref="Pressed"/>, whether an Alt key was held as it went down.</summary>
    public List<bool> PressedWithAlt { get; } = new(8);

    /// <summary>Primary-button presses and releases since the last frame, in framebuffer pixels from the top-left, for the host's own menu.</summary>
    public List<(Vector2 At, bool Down)> Buttons { get; } = new(8);

    public void Start() => WindowEvents.Install();

    /// <summary>Feeds this frame's events; without <paramref name="pointer"/> (a bot has the pointer) only keys.</summary>
    public void Pump(InputState input, int screenWidth, int screenHeight, bool pointer = true)
    {
        // Mouse positions are in window units; the framebuffer may be larger (high DPI).
        scaleX = Raylib.GetScreenWidth() > 0 ? screenWidth / (float)Raylib.GetScreenWidth() : 1f;
        scaleY = Raylib.GetScreenHeight() > 0 ? screenHeight / (float)Raylib.GetScreenHeight() : 1f;
        height = screenHeight;
        Pressed.Clear();
        PressedWithAlt.Clear();
        Buttons.Clear();
        // The scene stops getting the pointer (a menu opened over it): a press it holds ends here, or
        // its drag would go on after the menu closes.
        if (!pointer && pointerHeld)
        {
            input.PointerUp();
            pointerHeld = false;
        }

        if (WindowEvents.Hooked) PumpEvents(input, pointer);
        else PumpState(input, pointer);

        if (!pointer) return;
        var position = ToEngine(Raylib.GetMousePosition());
        if (position != lastPosition) input.PointerMove(position);
        lastPosition = position;
    }

    private void PumpEvents(InputState input, bool pointer)
    {
        events.Clear();
        WindowEvents.Drain(events);
        foreach (var e in events)
        {
            if (e.IsKey)
            {
                if (e.Down)
                {
                    Pressed.Add((KeyboardKey)e.Code);
                    PressedWithAlt.Add(e.Alt);
                }
                if (KeyIndex.TryGetValue(e.Code, out int i)) SetKey(input, i, e.Down);
                continue;
            }
            if (e.Code != (int)MouseButton.Left) continue;
            Buttons.Add((Scaled(e.MousePosition), e.Down));
            if (!pointer) continue;
            var p = ToEngine(e.MousePosition);
            if (e.Down) input.PointerDown(p); else input.PointerUp(p);
            pointerHeld = e.Down;
            lastPosition = p;
        }
    }

    // Without the event hook: raylib's state once a frame, which misses a press and release between two frames.
    private void PumpState(InputState input, bool pointer)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            Pressed.Add((KeyboardKey)key);
            PressedWithAlt.Add(alt);
        }
        for (int i = 0; i < Keys.Length; i++) SetKey(input, i, Raylib.IsKeyDown(Keys[i].key));
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Buttons.Add((Scaled(Raylib.GetMousePosition()), true));
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Buttons.Add((Scaled(Raylib.GetMousePosition()), false));
        if (!pointer) return;
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (held == pointerHeld) return;
        var p = ToEngine(Raylib.GetMousePosition());
        if (held) input.PointerDown(p); else input.PointerUp(p);
        pointerHeld = held;
        lastPosition = p;
    }

    private void SetKey(InputState input, int i, bool down)
    {
        if (down == keyHeld[i]) return;
        if (down) input.KeyDown(Keys[i].name); else input.KeyUp(Keys[i].name);
        keyHeld[i] = down;
    }

    private Vector2 ToEngine(Vector2 p) => new(p.X * scaleX, height - p.Y * scaleY);

    private Vector2 Scaled(Vector2 p) => new(p.X * scaleX, p.Y * scaleY);

    private static Dictionary<int, int> BuildKeyIndex()
    {
        var d = new Dictionary<int, int>();
        for (int i = 0; i < Keys.Length; i++) d[(int)Keys[i].key] = i;
        return d;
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
