namespace Slashline.Game.Services;

/// <summary>The answers to the iOS app-tracking authorization request.</summary>
public enum TrackingAuthorization
{
    NotDetermined,
    Restricted,
    Denied,
    Authorized,
}
