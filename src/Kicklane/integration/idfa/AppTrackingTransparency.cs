using System.Globalization;
using Kicklane.Platform;

namespace Orvex.Client.Ios.Idfa;

public enum TrackingAuthorizationStatus
{
    NotDetermined = 0,
    Restricted = 1,
    Denied = 2,
    Authorized = 3,
}

public delegate void TrackingAuthorizationDelegate(TrackingAuthorizationStatus status);

/// <summary>The platform's tracking-authorisation prompt.</summary>
public interface IAppTrackingTransparency
{
    void RequestTrackingAuthorization(TrackingAuthorizationDelegate callback, bool forceShow);
}

/// <summary>The tracking-authorisation prompt of the platform the game runs on.</summary>
public static class AppTrackingTransparency
{
    public static readonly IAppTrackingTransparency appTracking = ResolveAppTrackingTransparency();

    public static void RequestTrackingAuthorization(TrackingAuthorizationDelegate callback, bool forceShow) =>
        appTracking.RequestTrackingAuthorization(callback, forceShow);

    /// <summary>The status, once the platform has answered; the first answer counts.</summary>
    public static Task<TrackingAuthorizationStatus> RequestTrackingAuthorizationAsync(bool forceShow)
    {
        var answer = new TaskCompletionSource<TrackingAuthorizationStatus>();
        try
        {
            appTracking.RequestTrackingAuthorization(status => answer.TrySetResult(status), forceShow);
        }
        catch (Exception e)
        {
            answer.TrySetException(e);
        }
        return answer.Task;
    }

    // The desktop takes the Android branch: there is no prompt.
    private static IAppTrackingTransparency ResolveAppTrackingTransparency() => new AppTrackingTransparencyDummy();
}

/// <summary>A platform without a prompt: the answer comes at once, before the request returns.</summary>
public sealed class AppTrackingTransparencyDummy : IAppTrackingTransparency
{
    public void RequestTrackingAuthorization(TrackingAuthorizationDelegate callback, bool forceShow) =>
        callback(TrackingAuthorizationStatus.NotDetermined);
}

/// <summary>Receives a prompt's answer as text, by message to its object, and then removes that object.</summary>
public sealed class AppTrackingTransparencyBehaviour : Behaviour
{
    private TrackingAuthorizationDelegate? _callback;

    public void SetCallback(TrackingAuthorizationDelegate callback) => _callback = callback;

    /// <exception cref="ArgumentNullException">no answer, or no callback to give it to.</exception>
    /// <exception cref="ArgumentException">the answer names no status.</exception>
    public void OnTrackingAuthorizationStatusReceived(string? status)
    {
        try
        {
            if (status is null)
                throw new ArgumentNullException(nameof(status));
            if (_callback is null)
                throw new ArgumentNullException(nameof(_callback));
            _callback(Parse(status));
        }
        finally
        {
            Destroy(SceneObject);
        }
    }

    private static TrackingAuthorizationStatus Parse(string status)
    {
        foreach (var value in Enum.GetValues<TrackingAuthorizationStatus>())
        {
            if (string.Equals(value.ToString(), status, StringComparison.Ordinal))
                return value;
        }
        if (status.Length > 0 && status.All(char.IsAsciiDigit) && int.TryParse(status, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return (TrackingAuthorizationStatus)number;
        throw new ArgumentException($"\"{status}\" is not a tracking authorisation status", nameof(status));
    }
}
