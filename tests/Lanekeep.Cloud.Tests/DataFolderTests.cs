namespace Lanekeep.Cloud.Tests;

/// <summary>The service's own folder on this machine holds the players' data and the signing key: its owner's only.</summary>
public sealed class DataFolderTests : IClassFixture<SqliteBackend>
{
    private readonly SqliteBackend _backend;

    public DataFolderTests(SqliteBackend backend) => _backend = backend;

    [Fact]
    public async Task A_new_data_folder_is_made_private_before_the_database_is_written()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(_backend.DataFolder, "fresh", "Lanekeep.Cloud");
        using var server = _backend.NewServer(settings: new Dictionary<string, string> { ["Cloud:DataFolder"] = folder, ["Cloud:SigningKey"] = "" });
        var http = server.CreateClient();
        var me = await http.SignInAsync();
        await http.WriteNodeAsync("users/" + me.Uid, me.Token, "[1]");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.True(File.Exists(Path.Combine(folder, CloudStore.SqliteFileName)));
        Assert.True(File.Exists(Path.Combine(folder, SigningKey.FileName)));
        // Private from its making, not tightened after the database was already in it.
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains("open to other users"));
    }
}
