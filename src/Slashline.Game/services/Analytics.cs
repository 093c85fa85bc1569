
namespace Slashline.Game.Services;

// Stand-in for the analytics SDK the game reports to. There is no network here: every call is written
// to the engine log ("analytics: ...") and kept per scene, so runs and tests can check what was sent.

/// <summary>Status of a progression event.</summary>
public enum ProgressionStatus
{
    Start,
    Fail,
    Complete,
}

/// <summary>The answers to the iOS app-tracking authorization request.</summary>
public enum TrackingAuthorization
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}

/// <summary>Receives the answer to the app-tracking authorization request: exactly one callback is called.</summary>
public interface ITrackingAuthorizationListener
{
    void OnTrackingNotDetermined();
    void OnTrackingRestricted();
    void OnTrackingDenied();
    void OnTrackingAuthorized();
}

/// <summary>The analytics SDK's state in one scene: what was sent, and the pending authorization answer.</summary>
public sealed class AnalyticsService : SceneSystem
{
    private ITrackingAuthorizationListener? pendingListener;

    /// <summary>Every call in order, as logged without the "analytics: " prefix.</summary>
    public List<string> Calls { get; } = new();

    public bool IsInitialised { get; private set; }

    /// <summary>The answer the stand-in gives to an authorization request (a real device asks the user).</summary>
    public TrackingAuthorization Answer { get; set; } = TrackingAuthorization.Authorized;

    /// <summary>Whether a request is waiting for its answer.</summary>
    public bool IsAuthorizationPending => pendingListener != null;

    public void Initialize()
    {
        IsInitialised = true;
        Record("initialise");
    }

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        pendingListener = listener;
        Record("request tracking authorization");
    }

    public void AddProgressionEvent(ProgressionStatus status, string progression)
    {
        string verb = status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Fail => "fail",
            _ => "complete",
        };
        Record(verb + " " + progression);
    }

    // The answer arrives asynchronously on a device; here it comes at the end of the requesting frame.
    public override void LateFrame(float dt)
    {
        if (pendingListener == null) return;
        var l = pendingListener;
        pendingListener = null;
        Record("tracking authorization " + Answer);
        switch (Answer)
        {
            case TrackingAuthorization.NotDetermined: l.OnTrackingNotDetermined(); break;
            case TrackingAuthorization.Restricted: l.OnTrackingRestricted(); break;
            case TrackingAuthorization.Denied: l.OnTrackingDenied(); break;
            default: l.OnTrackingAuthorized(); break;
        }
    }

    private void Record(string call)
    {
        Calls.Add(call);
        Scene.Log.Info("analytics: " + call);
    }
}

/// <summary>The analytics SDK as game code calls it, on the current scene.</summary>
public static class Analytics
{
    public static AnalyticsService Service => Scene.Current.GetSystem<AnalyticsService>();

    public static void Initialize() => Service.Initialize();

    public static void RequestTrackingAuthorization(ITrackingAuthorizationListener listener) => Service.RequestTrackingAuthorization(listener);

    public static void AddProgressionEvent(ProgressionStatus status, string progression) => Service.AddProgressionEvent(status, progression);
}
