/*
 * Stages of a finger's contact, carried by Touch.
 */
namespace Slashline.Engine.Core;

public enum TouchPhase
{
    /// <summary>
    /// Zero, so a default Touch reads as Began.
    /// </summary>
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
