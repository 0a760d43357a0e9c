/*
 * Compares the client's JSON with exact strings, using the generated type information of WireJson
 * and ProfileJson, and round-trips the identity file through a temporary path. Exact text matters
 * because property names, their case and left-out values are part of what the other side reads.
 */
using System.Text.Json;
using Lanekeep.Cloud.Common;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Platform;

/// <summary>
/// The client's JSON bodies, written and read with run-time generated code switched off (as in the game):
/// each comes out as the other side reads it.
/// </summary>
public class BuildTimeJsonTests
{
    [Fact]
    public void No_code_is_made_at_run_time_in_this_process_as_in_the_game()
    {
        // Both switches belong to the running process. With reflection on, a type missing from the
        // generated contexts could still be serialized in tests and fail only in the game.
        Assert.False(JsonSerializer.IsReflectionEnabledByDefault);
        Assert.False(System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported);
    }

    [Fact]
    public void The_wire_bodies_and_the_profile_are_written_as_the_service_reads_them()
    {
        // The second event has no id, and the expected text leaves the property out instead of
        // writing null.
        var batch = new AnalyticsBatch([new AnalyticsBatchEvent("level_start", "a-1"), new AnalyticsBatchEvent("shop")]);
        Assert.Equal("""{"events":[{"name":"level_start","id":"a-1"},{"name":"shop"}]}""",
            System.Text.Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(batch, WireJson.Default.AnalyticsBatch)));
        Assert.Equal(new SignInAnswer("u1", "t1"), JsonSerializer.Deserialize("""{"uid":"u1","token":"t1"}""", WireJson.Default.SignInAnswer));
        Assert.Equal("""{"SceneName":["Training MainMenu"]}""", JsonSerializer.Serialize(new PlayerData("Training MainMenu"), ProfileJson.Default.PlayerData));
    }

    [Fact]
    public void The_identity_file_reads_back_what_it_wrote()
    {
        string path = Path.Combine(Path.GetTempPath(), $"lanekeep-identity-{Guid.NewGuid():N}.json");
        try
        {
            var file = new IdentityFile(path);
            file.Save(new IdentityFile.Identity("uid-1", "token-1"));
            Assert.Equal("""{"uid":"uid-1","token":"token-1"}""", File.ReadAllText(path));
            // The loaded identity is a new object, so this comparison is by value; a null problem
            // means the load reported nothing wrong.
            Assert.Equal(new IdentityFile.Identity("uid-1", "token-1"), file.Load(out var problem));
            Assert.Null(problem);
        }
        finally { File.Delete(path); }
    }
}
