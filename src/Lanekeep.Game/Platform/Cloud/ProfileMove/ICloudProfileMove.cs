namespace Lanekeep.Game.Platform.Cloud.ProfileMove;

/// <summary>
/// Moving the anonymous profile to another machine with a one-time code; only the cloud service
/// offers it (the embedded cloud keeps the profile on this machine alone). Both calls return at
/// once and finish on the main thread; a refusal faults with a <see cref="ProfileMoveException"/>.
/// </summary>
public interface ICloudProfileMove
{
    /// <summary>A code for this machine's profile, shown "K7M2-Q9XP", with the seconds it lives (signing in first when there is no profile yet).</summary>
    Task<(string Code, int Seconds)> RequestMoveCodeAsync();

    /// <summary>Signs in as the profile the code names; this machine's own identity is kept as a backup file first.</summary>
    Task<CloudUser> TakeProfileAsync(string code);
}

/// <summary>Why a code was not given or not taken, in one line for the player.</summary>
public sealed class ProfileMoveException(string message) : Exception(message);
