namespace Slashline.Game.Services;

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Fail,
    Complete,
}
