namespace Slashline.Game.Services;

/// <summary>Receives the answer to the app-tracking authorization request: exactly one callback is called.</summary>
public interface ITrackingAuthorizationListener
{
    void OnTrackingNotDetermined();
    void OnTrackingRestricted();
    void OnTrackingDenied();
    void OnTrackingAuthorized();
}
