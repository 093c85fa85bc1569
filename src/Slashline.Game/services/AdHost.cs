namespace Slashline.Game.Services;

/// <summary>
/// Stand-in for the playable-ad host SDK, one per scene. A real host would forward these calls to
/// the ad network's container; here every call is written to the log and kept, in order, so that
/// tests can read what the game asked for. An install request also raises
/// <see cref="InstallRequested"/>, which the desktop uses to tell the player the store would open.
/// </summary>
public sealed class AdHost : SceneSystem
{
    private readonly List<AdHostCall> calls = new();

    /// <summary>The calls made so far, oldest first.</summary>
    public IReadOnlyList<AdHostCall> Calls => calls;

    /// <summary>Raised after every install request has been logged.</summary>
    public event Action? InstallRequested;

    /// <summary>
    /// Takes over the calls of <paramref name="earlier"/>, the host of the scene this one replaces (a
    /// live settings reload): the ad is the same, so what it was told still holds.
    /// </summary>
    public void ContinueFrom(AdHost earlier) => calls.AddRange(earlier.calls);

    /// <summary>The current scene's host.</summary>
    public static AdHost Current => Scene.Current.GetSystem<AdHost>();

    /// <summary>Reports a named event with an integer parameter.</summary>
    public void LogEvent(string eventName, int value)
    {
        calls.Add(new AdHostCall(AdHostCallKind.LogEvent, eventName, value));
        Scene.Log.Info($"adhost: log event {eventName} {value}");
        Scene.GetSystem<HostCalls>().Report("adhost.logEvent", HostCalls.Arg("event", eventName), HostCalls.Arg("value", value));
    }

    /// <summary>Tells the host that the game has ended; the parameter set may be absent.</summary>
    public void GameEnded(IReadOnlyDictionary<string, string>? parameters = null)
    {
        calls.Add(new AdHostCall(AdHostCallKind.GameEnded));
        Scene.Log.Info(parameters is { Count: > 0 }
            ? $"adhost: game ended {string.Join(" ", parameters.Select(p => p.Key + "=" + p.Value))}"
            : "adhost: game ended");
        Scene.GetSystem<HostCalls>().Report("adhost.gameEnded", HostCalls.Arg("parameters", parameters));
    }

    /// <summary>Asks the host to open the store page of the full game. Absent links mean the host's own.</summary>
    public void InstallFullGame(string? iosLink = null, string? androidLink = null)
    {
        calls.Add(new AdHostCall(AdHostCallKind.InstallFullGame, IosLink: iosLink, AndroidLink: androidLink));
        Scene.Log.Info(iosLink == null && androidLink == null
            ? "adhost: install full game"
            : $"adhost: install full game ios={iosLink ?? "(none)"} android={androidLink ?? "(none)"}");
        Scene.GetSystem<HostCalls>().Report("adhost.installFullGame", HostCalls.Arg("iosLink", iosLink), HostCalls.Arg("androidLink", androidLink));
        InstallRequested?.Invoke();
    }
}
