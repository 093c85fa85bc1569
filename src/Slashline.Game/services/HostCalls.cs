namespace Slashline.Game.Services;

/// <summary>
/// Every call of a scene's game code to the ad host and analytics stand-ins, in the order they were
/// made, as one stream: the stand-ins report each call here after logging it, and the desktop hands
/// them to a producer's tooling (--events). The calls are listed in docs/host-contract.md.
/// </summary>
public sealed class HostCalls : SceneSystem
{
    /// <summary>Raised for each call, as it is made.</summary>
    public event Action<HostCall>? Made;

    internal void Report(string name, params KeyValuePair<string, object?>[] arguments) => Made?.Invoke(new HostCall(name, arguments));

    internal static KeyValuePair<string, object?> Arg(string name, object? value) => new(name, value);
}
