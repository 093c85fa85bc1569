/*
 * Marks which AdHost request an AdHostCall records, one value per request.
 */
namespace Slashline.Game.Services;

public enum AdHostCallKind
{
    LogEvent,
    GameEnded,
    InstallFullGame,
}
