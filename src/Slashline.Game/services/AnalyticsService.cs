namespace Slashline.Game.Services;

/// <summary>
/// The analytics SDK's state: what was sent, and the pending authorization answer. One per scene, but a
/// scene rebuilt inside the same run (a live settings reload) takes over the session of the one it
/// replaces (<see cref="ContinueFrom"/>), so the host hears initialise and the tracking request once a run.
/// </summary>
public sealed class AnalyticsService : SceneSystem
{
    private ITrackingAuthorizationListener? pendingListener;
    private bool answered;

    /// <summary>Every call sent in this session, in order, as logged without the "analytics: " prefix.</summary>
    public List<string> Calls { get; } = new();

    public bool IsInitialised { get; private set; }

    /// <summary>The answer the stand-in gives to an authorization request (a real device asks the user).</summary>
    public TrackingAuthorization Answer { get; set; } = TrackingAuthorization.Authorized;

    /// <summary>Whether a request is waiting for its answer.</summary>
    public bool IsAuthorizationPending => pendingListener != null;

    /// <summary>
    /// Takes over the session of <paramref name="earlier"/>, the service of the scene this one replaces.
    /// A request still waiting for its answer is dropped: its listener belonged to the old scene.
    /// </summary>
    public void ContinueFrom(AnalyticsService earlier)
    {
        IsInitialised = earlier.IsInitialised;
        answered = earlier.answered;
        Answer = earlier.Answer;
        Calls.AddRange(earlier.Calls);
    }

    /// <summary>Initialises the SDK; once it is, a later call (a rebuilt scene's first frame) sends nothing.</summary>
    public void Initialize()
    {
        if (IsInitialised) return;
        IsInitialised = true;
        Record("initialise");
        Report("analytics.initialize");
    }

    /// <summary>Asks for the tracking authorization; the user answers once a run, so a later request sends nothing.</summary>
    public void RequestTrackingAuthorization(ITrackingAuthorizationListener listener)
    {
        if (answered || IsInitialised || pendingListener != null) return;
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
        answered = true;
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
