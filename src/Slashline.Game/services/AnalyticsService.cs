namespace Slashline.Game.Services;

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
        Report("analytics.initialize");
    }

    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        pendingListener = listener;
        Record("request tracking authorization");
        Report("analytics.requestTrackingAuthorization");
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
        Report("analytics.progressionEvent", HostCalls.Arg("status", verb), HostCalls.Arg("progression", progression));
    }

    // The answer arrives asynchronously on a device; here it comes at the end of the requesting frame.
    public override void LateFrame(float dt)
    {
        if (pendingListener == null) return;
        var l = pendingListener;
        pendingListener = null;
        Record("tracking authorization " + Answer);
        Report("analytics.trackingAuthorizationAnswer", HostCalls.Arg("answer", Answer.ToString()));
        switch (Answer)
        {
            case TrackingAuthorization.NotDetermined: l.OnTrackingNotDetermined(); break;
            case TrackingAuthorization.Restricted: l.OnTrackingRestricted(); break;
            case TrackingAuthorization.Denied: l.OnTrackingDenied(); break;
            default: l.OnTrackingAuthorized(); break;
        }
    }

    private void Report(string name, params KeyValuePair<string, object?>[] arguments) => Scene.GetSystem<HostCalls>().Report(name, arguments);

    private void Record(string call)
    {
        Calls.Add(call);
        Scene.Log.Info("analytics: " + call);
    }
}
