/*
 * Drives DataSaver step by step with a ScriptedCloud whose sign-ins and writes stay pending until
 * the test ends them. Start opens the Menu scene, which makes the keeper either sign in or watch
 * the known user's node. State changes and value notices reach the keeper at once, whereas the
 * outcome of a sign-in or write is seen only after a frame has run. That is why RunFrames follows
 * each completion before the log is checked.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.BattleFlow.Screens;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Progress.Cloud;

/// <summary>The profile keeper against a cloud that answers only when told: order of calls, failures, and a cloud that never answers.</summary>
public class DataSaverFailureTests
{
    /// <summary>
    /// CloudFlow starts at tutorial stage 0, which is below 8, so the Menu scene is recorded with
    /// the Training prefix.
    /// </summary>
    private const string Record = """{"SceneName":["Training Menu"]}""";

    private static (CloudFlow run, ScriptedCloud cloud) Start(string? signedIn = null)
    {
        var cloud = new ScriptedCloud();
        // The user has to be set before Open, because the keeper decides at its start whether a
        // sign-in is needed.
        if (signedIn is not null) cloud.CurrentUser = new(signedIn);
        var run = new CloudFlow(_ => cloud).Open("Menu");
        return (run, cloud);
    }

    [Fact]
    public void A_first_sign_in_watches_the_node_twice_and_an_empty_node_is_written_twice_with_the_same_text()
    {
        var (run, cloud) = Start();
        Assert.Single(cloud.SignIns);
        Assert.Empty(cloud.Watchers);

        cloud.CompleteSignIn("u1");
        // The state change inside CompleteSignIn adds one watcher at once; the end of the sign-in
        // adds the other, and that continuation needs this frame.
        run.Host.RunFrames(1);

        Assert.Equal(new[] { "users/u1", "users/u1" }, cloud.Watchers.Select(w => w.Path));
        cloud.Notify("users/u1", null);
        // Each of the two watchers answers the empty notice with its own write, so one notice
        // gives two identical writes.
        Assert.Equal(new[] { ("users/u1", Record), ("users/u1", Record) }, cloud.Writes.Select(w => (w.Path, w.Json)));

        // Both watchers now receive a record: each logs a load, giving two lines, and neither
        // writes, so the count stays at two.
        cloud.Notify("users/u1", Record);
        Assert.Equal(2, run.Count("Player loaded"));
        Assert.Equal(2, cloud.Writes.Count);
    }

    [Fact]
    public void A_signed_in_user_is_watched_at_once_without_signing_in()
    {
        var (run, cloud) = Start(signedIn: "known");

        Assert.Empty(cloud.SignIns);
        Assert.Equal("users/known", Assert.Single(cloud.Watchers).Path);
        // Even an empty object counts as a stored value; only a null snapshot makes the keeper
        // write.
        cloud.Notify("users/known", "{}");
        Assert.Equal(1, run.Count("Player loaded"));
        Assert.Empty(cloud.Writes);
    }

    [Fact]
    public void A_failed_sign_in_is_logged_and_nothing_is_watched_until_the_next_state_change()
    {
        var (run, cloud) = Start();

        cloud.SignIns[0].SetException(new HttpRequestException("offline"));
        run.Host.RunFrames(1);

        Assert.Equal(1, run.Count("Error authorization"));
        Assert.Empty(cloud.Watchers);

        cloud.CurrentUser = new("later");
        // The keeper still listens after the failure, so a user who appears later is picked up
        // without a second sign-in call.
        cloud.RaiseStateChanged();
        Assert.Equal("users/later", Assert.Single(cloud.Watchers).Path);
    }

    [Fact]
    public void A_cancelled_sign_in_counts_as_failed()
    {
        var (run, cloud) = Start();

        // A cancelled task carries no exception, so a keeper that looked only for a fault would
        // miss this case.
        cloud.SignIns[0].SetCanceled();
        run.Host.RunFrames(1);

        Assert.Equal(1, run.Count("Error authorization"));
    }

    [Fact]
    public void A_failed_write_is_logged_not_retried_and_the_next_empty_notice_writes_again()
    {
        var (run, cloud) = Start(signedIn: "u2");
        cloud.Notify("users/u2", null);

        cloud.Writes[0].Done.SetException(new HttpRequestException("503"));
        run.Host.RunFrames(1);

        Assert.Equal(1, run.Count("Failed database entry"));
        // The frame has already handled the failure, so a single write here shows that no retry
        // was queued.
        Assert.Single(cloud.Writes);

        cloud.Notify("users/u2", null);
        Assert.Equal(2, cloud.Writes.Count);
        cloud.Writes[1].Done.SetResult();
        run.Host.RunFrames(1);
        // The count is still 1 from the first write, so the successful second one added no failure
        // line.
        Assert.Equal(1, run.Count("Failed database entry"));
    }

    [Fact]
    public void Sign_in_and_write_continuations_run_on_the_main_loop_not_where_the_cloud_finished()
    {
        var (run, cloud) = Start();
        var mainThread = Environment.CurrentManagedThreadId;

        var other = new Thread(() => cloud.SignIns[0].SetException(new HttpRequestException("offline")));
        other.Start();
        other.Join();
        // The sign-in has already failed on the other thread, yet nothing is logged, because the
        // continuation waits for the loop to run.
        Assert.Equal(0, run.Count("Error authorization"));

        run.Host.RunFrames(1);
        Assert.Equal(1, run.Count("Error authorization"));
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Play_goes_on_while_the_cloud_never_answers()
    {
        var cloud = new ScriptedCloud();
        var run = new CloudFlow(_ => cloud);
        run.World.Scenes.Register("Start", s =>
        {
            s.Add(new Entity("Keeper")).AddComponent(new DataSaver());
            s.Add(new Entity("CloudSetup")).AddComponent(new CloudSetup());
            s.Add(new Entity("Redirect")).AddComponent(new StartGame { _indexLevel = -1, TeachSceneName = "Tutorial" });
        });
        run.Open("Start");

        // Advances 1.1 seconds, enough for StartGame to have moved on to the Tutorial scene.
        run.Host.Advance(1.1);

        Assert.Equal("Tutorial", run.World.Scenes.ActiveSceneName);
        // The Tutorial scene brings another DataSaver, but the count stays at one, so the later
        // copy starts no sign-in of its own.
        Assert.Single(cloud.SignIns);
        Assert.False(cloud.SignIns[0].Task.IsCompleted);
        // CloudFlow registers the cloud as the IAnalytics service too, which is how game events
        // end up in this list.
        Assert.Equal(new[] { "EventTrainingLevel" }, cloud.Events);
    }
}
