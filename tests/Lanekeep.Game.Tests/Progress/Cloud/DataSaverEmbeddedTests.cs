/*
 * Runs DataSaver against an EmbeddedCloud that writes to a real folder, so that what one run
 * stores can be read by the next. Each test opens a scene through CloudFlow, lets the cloud
 * settle, and then compares the raw JSON under the user's node and the log lines. Tests with two
 * runs dispose the first client before the second opens the same folder. The stored user id ties
 * the runs together.
 */
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Progress.Cloud;

/// <summary>The profile keeper against the embedded cloud, kept in a temp folder as it would be in the data folder.</summary>
public class DataSaverEmbeddedTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never share a folder
    /// while the runs within one case do.
    /// </summary>
    private readonly TempFolder _folder = new();

    private CloudFlow NewRun(int tutorialStage = 0) => new(world => new EmbeddedCloud(world, _folder.Path), tutorialStage);

    private static string Uid(CloudFlow run) => run.Client.Auth.CurrentUser!.UserId;

    [Fact]
    public void A_new_player_in_the_tutorial_gets_one_profile_record_naming_the_tutorial_scene()
    {
        using var run = NewRun().Open("Tutorial").Settle();

        // The user exists only after Settle, because the anonymous sign-in has to finish first;
        // calling Uid earlier would meet a null CurrentUser.
        var uid = Uid(run);
        Assert.Equal(22, uid.Length);
        Assert.Equal("""{"SceneName":["Training Tutorial"]}""", run.Stored("users/" + uid));
        // Watched twice after the first sign-in: both watchers see the empty node, then the record.
        Assert.Equal(2, run.Count("Player loaded"));
        Assert.DoesNotContain("Error authorization", run.Log.Lines);
        Assert.DoesNotContain("Failed database entry", run.Log.Lines);
    }

    [Fact]
    public void The_next_run_keeps_the_same_user_and_only_loads_the_record()
    {
        string uid;
        // The using block ends the first run before the second starts, so the id has to come back
        // from disk and not from memory.
        using (var first = NewRun().Open("Tutorial").Settle()) uid = Uid(first);

        using var second = NewRun().Open("Menu").Settle();

        Assert.Equal(uid, Uid(second));
        // One load line, not two: a user who is already signed in at the start is watched once.
        Assert.Equal(1, second.Count("Player loaded"));
        Assert.Equal("""{"SceneName":["Training Tutorial"]}""", second.Stored("users/" + uid));
    }

    [Theory]
    [InlineData("garbage over the whole file")]
    [InlineData("garbage over its second page")]
    public void A_damaged_cloud_store_is_moved_aside_and_a_fresh_one_takes_the_profile_again(string damage)
    {
        string uid;
        using (var first = NewRun().Open("Tutorial").Settle()) uid = Uid(first);
        string db = Path.Combine(_folder.Path, EmbeddedCloud.DatabaseFileName);
        var bytes = File.ReadAllBytes(db);
        // One block of 4096 bytes is overwritten: bytes 0 to 4095 in the first case, 4096 to 8191
        // in the second, which leaves the start of the file intact.
        int from = damage.Contains("second page") ? 4096 : 0;
        // A shorter file is grown first, so that the loop below stays within the array.
        if (bytes.Length < from + 4096) Array.Resize(ref bytes, from + 4096);
        // A fixed pattern makes the damage the same on every run: byte 0 becomes 11, byte 1
        // becomes 48, and byte 7 wraps from 270 to 14.
        for (int i = from; i < from + 4096; i++) bytes[i] = (byte)(i * 37 + 11);
        File.WriteAllBytes(db, bytes);

        using var second = NewRun().Open("Tutorial").Settle();

        // The id is unchanged although the database was damaged, so the sign-in must not depend on
        // the overwritten bytes.
        Assert.Equal(uid, Uid(second));
        Assert.Equal(1, second.Log.Lines.Count(l => l.Contains("was damaged")));
        Assert.DoesNotContain(second.Log.Lines, l => l.Contains("could not be opened"));
        Assert.True(File.Exists(db + ".damaged"));
        Assert.Equal("""{"SceneName":["Training Tutorial"]}""", second.Stored("users/" + uid));
    }

    [Fact]
    public void A_stored_value_of_any_kind_is_left_as_it_is()
    {
        string uid;
        using (var first = NewRun().Open("Map").Settle())
        {
            // The Map scene has no keeper, so the test signs in by hand and nothing but its own
            // write reaches the node.
            uid = first.Await(first.Client.Auth.SignInAnonymouslyAsync()).UserId;
            // An array with odd spacing is no profile record, and it would come back changed if
            // anything parsed and rewrote it.
            first.Write("users/" + uid, "[ 1,2 ]");
        }

        using var second = NewRun().Open("Menu").Settle();

        Assert.Equal(1, second.Count("Player loaded"));
        Assert.Equal("[ 1,2 ]", second.Stored("users/" + uid));
    }

    [Fact]
    public void The_keeper_outlives_scene_loads_and_a_later_copy_removes_itself()
    {
        using var run = NewRun().Open("Menu").Settle();
        var keeper = DataSaver.dataSaver!;

        // This scene builds a DataSaver of its own, so for a moment the surviving keeper and a
        // newcomer both exist.
        run.Open("Tutorial").Settle();

        Assert.Same(keeper, DataSaver.dataSaver);
        Assert.True(keeper.Exists);
        Assert.Single(run.World.FindComponents<DataSaver>());

        // Still serving: a profile that goes missing is written again, naming the scene active now.
        string node = "users/" + Uid(run);
        run.Write(node, "null");
        run.Settle();
        Assert.Equal("""{"SceneName":["Training Tutorial"]}""", run.Stored(node));
    }

    [Theory]
    [InlineData(0, "Training Menu")]
    [InlineData(7, "Training Menu")]
    [InlineData(8, "Menu")]
    public void The_scene_is_marked_as_training_while_the_tutorial_stage_is_below_8(int stage, string recorded)
    {
        // The stage is stored before the scene opens. The limit is exclusive: 7 still gives the
        // Training prefix, 8 gives the bare scene name.
        using var run = NewRun(stage).Open("Menu").Settle();

        Assert.Equal("{\"SceneName\":[\"" + recorded + "\"]}", run.Stored("users/" + Uid(run)));
    }

    [Fact]
    public void Analytics_events_are_kept_in_the_local_store_in_order_under_the_signed_in_user()
    {
        using var run = NewRun().Open("Menu").Settle();
        var cloud = (EmbeddedCloud)run.Client;

        cloud.LogEvent("EventTrainingLevel");
        cloud.LogEvent("Shop");
        cloud.LogEvent("EventTrainingLevel");

        // The Menu scene logs no events itself, so the list holds exactly these three, with the
        // repeated name kept twice.
        Assert.Equal(new[] { "EventTrainingLevel", "Shop", "EventTrainingLevel" }, run.StoredEvents(Uid(run)));
        Assert.Contains("Analytics event: Shop", run.Log.Lines);
    }

    public void Dispose() => _folder.Dispose();
}
