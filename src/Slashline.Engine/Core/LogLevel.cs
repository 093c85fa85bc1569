/*
 * Ranks log lines by severity, from Info (0) to Error (2).
 */
namespace Slashline.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
