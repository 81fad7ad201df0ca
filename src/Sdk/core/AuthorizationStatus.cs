namespace TalpexSdk;

/// <summary>The user's consent to tracking, as the native plugin reports it.</summary>
public enum AuthorizationStatus
{
    NotDetermined = 0,
    Authorized = 1,
    Denied = 2,
    Restricted = 3,
}
