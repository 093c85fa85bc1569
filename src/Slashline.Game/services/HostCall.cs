namespace Slashline.Game.Services;

/// <summary>
/// One call the game made to a host SDK, under the name the host contract gives it
/// ("adhost.installFullGame", "analytics.progressionEvent", ...), with its arguments in order. An
/// argument is a text, a whole number, a map of texts, or null for an absent one.
/// </summary>
public sealed record HostCall(string Name, IReadOnlyList<KeyValuePair<string, object?>> Arguments);
