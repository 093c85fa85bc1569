using System.Numerics;

namespace Slashline.Engine.Core;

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
