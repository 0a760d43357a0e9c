namespace Lanekeep.Game.Platform.Cloud;

/// <summary>
/// The cloud service as the game sees it: anonymous sign-in, a JSON tree database with value-changed
/// notices, analytics events by name, and a check of what the service needs on this device.
/// Every call returns at once; answers come later, and notices and sign-in state changes are
/// delivered on the main thread.
/// </summary>
public interface ICloudClient : IAnalytics, IDisposable
{
    /// <summary>The default authentication instance: one for the whole run.</summary>
    ICloudAuth Auth { get; }

    /// <summary>The default application.</summary>
    ICloudApp DefaultApp { get; }

    /// <summary>The default database instance.</summary>
    CloudDatabase Database { get; }

    /// <summary>Checks (and where it can, repairs) what the service needs; may finish on any thread.</summary>
    Task<CloudDependencyStatus> CheckAndFixDependenciesAsync();
}

public interface ICloudApp
{
    /// <summary>The authentication instance of this application, able to sign in.</summary>
    ICloudAuth Auth { get; }
}

public interface ICloudAuth
{
    /// <summary>Raised on the main thread on every sign-in or sign-out.</summary>
    event EventHandler? StateChanged;

    /// <summary>The signed-in user, or none.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Signs in as a new anonymous user (faulted when the service cannot be reached or refuses).</summary>
    Task<CloudUser> SignInAnonymouslyAsync();
}

/// <summary>A signed-in user; its id names the user's profile node.</summary>
public sealed record CloudUser(string UserId);

/// <summary>The dependency check's answer: only <see cref="Available"/> means the service can be used.</summary>
public enum CloudDependencyStatus
{
    Available,
    /// <summary>The service could not be reached.</summary>
    Unreachable,
    /// <summary>The service answered, but not that it is healthy.</summary>
    Unhealthy,
    /// <summary>The local store could not be opened.</summary>
    StorageUnavailable,
}
