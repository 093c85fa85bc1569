/*
 * Forwards game code's messages to the current scene's log, looked up on each call, or to the
 * fallback log without one; null becomes "Null".
 */
namespace Slashline.Engine.Core;

/// <summary>The current scene's log, for game code.</summary>
public static class Log
{
    private static EngineLog Current => Scene.CurrentOrNull?.Log ?? EngineLog.Fallback;

    public static void Info(object? message) => Current.Info(message?.ToString() ?? "Null");
    public static void Warning(object? message) => Current.Warning(message?.ToString() ?? "Null");
    public static void Error(object? message) => Current.Error(message?.ToString() ?? "Null");
}
