namespace Slashline.Game.Services;

// Stand-in for the analytics SDK the game reports to. There is no network here: every call is written
// to the engine log ("analytics: ...") and kept per scene, so runs and tests can check what was sent.

/// <summary>The analytics SDK as game code calls it, on the current scene.</summary>
public static class Analytics
{
    public static AnalyticsService Service => Scene.Current.GetSystem<AnalyticsService>();

    public static void Initialize() => Service.Initialize();

    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => Service.RequestTrackingAuthorization(listener);

    public static void AddProgressionEvent(ProgressionStatus status, string progression) => Service.AddProgressionEvent(status, progression);
}
