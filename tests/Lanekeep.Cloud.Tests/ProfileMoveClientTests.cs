/*
 * Runs the game on two machines, one after the other, against one server: the first asks for a
 * move code and the second takes the profile with it. A machine is simply a data folder, since the
 * client keeps its identity there. Client calls are started without awaiting them, then frames are
 * run until the task is done, and only then is it awaited.
 */
using Lanekeep.Game.Platform.Cloud.ProfileMove;

namespace Lanekeep.Cloud.Tests;

/// <summary>
/// The game's client moves its profile with a code: machine B, signed in as a profile of its own,
/// takes machine A's, keeps its own identity as a backup file, and cannot take it twice.
/// </summary>
public abstract class ProfileMoveClient<TBackend> : IClassFixture<TBackend>, IDisposable where TBackend : Backend
{
    private readonly TBackend _backend;
    private readonly string _machineA = Directory.CreateTempSubdirectory("lanekeep-machine-a-").FullName;
    private readonly string _machineB = Directory.CreateTempSubdirectory("lanekeep-machine-b-").FullName;

    protected ProfileMoveClient(TBackend backend) => _backend = backend;

    public void Dispose()
    {
        foreach (var folder in new[] { _machineA, _machineB })
        {
            // Each folder has its own try, so a failure on the first does not keep the second from
            // being deleted.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_code_from_machine_a_signs_machine_b_in_as_its_profile_and_keeps_bs_own_identity()
    {
        if (_backend.Unavailable is { } why) Assert.Skip(why);
        var server = _backend.NewServer();
        string uidA, code;
        using (var a = new GameRun(server, _machineA))
        {
            a.Expect(() => a.Count("Player loaded") >= 1);
            uidA = a.Cloud.CurrentUser!.UserId;
            // Awaiting this directly could hang, since no frames run while the test waits; Expect
            // steps them until the task is complete.
            var asked = a.Cloud.RequestMoveCodeAsync();
            a.Expect(() => asked.IsCompleted);
            var given = await asked;
            code = given.Code;
            Assert.Equal(600, given.Seconds);
        }

        using var b = new GameRun(server, _machineB);
        b.Expect(() => b.Count("Player loaded") >= 1);
        string uidB = b.Cloud.CurrentUser!.UserId;
        // Taken before the move, so a higher count later means a new load: with 2 lines here, the
        // wait below ends at 3.
        int loaded = b.Count("Player loaded");
        var taken = b.Cloud.TakeProfileAsync(code);
        b.Expect(() => taken.IsCompleted);

        Assert.Equal(uidA, (await taken).UserId);
        Assert.Equal(uidA, b.Cloud.CurrentUser!.UserId);
        // The profile keeper follows the sign-in to A's profile, which it finds written.
        b.Expect(() => b.Count("Player loaded") > loaded);
        var backup = Directory.GetFiles(_machineB, "cloud-identity-*.json.before-move-1").Single();
        Assert.Contains(uidB, File.ReadAllText(backup));
        // The pattern ends in .json, so the backup does not match and Single finds only the
        // current identity.
        Assert.Contains(uidA, File.ReadAllText(Directory.GetFiles(_machineB, "cloud-identity-*.json").Single()));

        var again = b.Cloud.TakeProfileAsync(code);
        // A failed task counts as completed too, so this wait also ends on a refusal, and the
        // exception comes out in ThrowsAsync.
        b.Expect(() => again.IsCompleted);
        var refused = await Assert.ThrowsAsync<ProfileMoveException>(() => again);
        Assert.Contains("used already or has expired", refused.Message);
        Assert.Equal(uidA, b.Cloud.CurrentUser!.UserId);
    }
}

[Collection(GameRuns.Name)]
public sealed class ProfileMoveClientOnSqlite : ProfileMoveClient<SqliteBackend>
{
    public ProfileMoveClientOnSqlite(SqliteBackend backend) : base(backend) { }
}

[Collection(GameRuns.Name)]
public sealed class ProfileMoveClientOnPostgres : ProfileMoveClient<PostgresBackend>
{
    public ProfileMoveClientOnPostgres(PostgresBackend backend) : base(backend) { }
}
