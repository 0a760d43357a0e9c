/*
 * Checks the component that asks the cloud for its dependency status, and the one that logs the
 * training event. A ScriptedCloud holds the check open until the test ends it on another thread,
 * and the component's Heard task tells when its reaction is over. Only then are the log and the
 * kept application read.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Game.Platform.Cloud;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Tests.Progress.Cloud;

public class CloudSetupTests
{
    /// <summary>
    /// The setup variable is filled by the scene builder, which runs inside Open, so it is null
    /// until the scene has loaded.
    /// </summary>
    private static (CloudFlow run, ScriptedCloud cloud, CloudSetup setup) Start()
    {
        var cloud = new ScriptedCloud();
        var run = new CloudFlow(_ => cloud);
        CloudSetup setup = null!;
        run.World.Scenes.Register("Setup", s => setup = s.Add(new Entity("CloudSetup")).AddComponent(new CloudSetup()));
        run.Open("Setup");
        return (run, cloud, setup);
    }

    /// <summary>Ends the check on a thread of its own, as a service may, and waits until the component has heard it.</summary>
    private static void EndCheckElsewhere(ScriptedCloud cloud, CloudSetup setup, CloudDependencyStatus status)
    {
        // Join ensures the result is set before Heard is awaited, so a component that never heard
        // the answer is the only thing left to wait for.
        var other = new Thread(() => cloud.Check.SetResult(status));
        other.Start();
        other.Join();
        Assert.NotNull(setup.Heard);
        // Blocks until the component's reaction has ended and rethrows its exception if it failed.
        // No frame runs in between, so the reaction must not depend on the main loop.
        setup.Heard.GetAwaiter().GetResult();
    }

    [Theory]
    [InlineData(CloudDependencyStatus.Unreachable)]
    [InlineData(CloudDependencyStatus.Unhealthy)]
    [InlineData(CloudDependencyStatus.StorageUnavailable)]
    public void A_failing_check_that_ends_on_another_thread_logs_an_error_with_its_status(CloudDependencyStatus status)
    {
        var (run, cloud, setup) = Start();
        string line = "Could not resolve all cloud service dependencies: " + status;

        EndCheckElsewhere(cloud, setup, status);

        Assert.Contains(line, run.Log.Lines);

        Assert.Null(setup.app);
    }

    [Fact]
    public void A_passing_check_keeps_the_default_application()
    {
        var (run, cloud, setup) = Start();

        EndCheckElsewhere(cloud, setup, CloudDependencyStatus.Available);

        Assert.Same(cloud.DefaultApp, setup.app);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("Could not resolve", StringComparison.Ordinal));
    }

    [Fact]
    public void The_training_analytics_component_logs_its_event_at_the_first_frame()
    {
        var cloud = new ScriptedCloud();
        var run = new CloudFlow(_ => cloud);
        run.World.Scenes.Register("Lesson", s => s.Add(new Entity("CloudAnalitics")).AddComponent(new CloudAnalitics()));

        run.World.Scenes.LoadNow("Lesson");
        // Loading alone runs no frame, so an empty list here proves that the event comes from the
        // frame below and not from adding the component.
        Assert.Empty(cloud.Events);
        run.Host.RunFrames(1);

        Assert.Equal(new[] { "EventTrainingLevel" }, cloud.Events);
    }
}
