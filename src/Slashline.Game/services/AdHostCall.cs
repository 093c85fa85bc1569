namespace Slashline.Game.Services;

/// <summary>One call the game made to the playable-ad host, as the stand-in recorded it.</summary>
public sealed record AdHostCall(AdHostCallKind Kind, string? EventName = null, int EventValue = 0, string? IosLink = null, string? AndroidLink = null);
