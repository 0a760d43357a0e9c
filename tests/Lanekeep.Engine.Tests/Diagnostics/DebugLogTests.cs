/*
 * Exercises the outputs of DebugLog: the captured lines, the file, and the ExceptionWritten event.
 * Lines for the file are held back until a flush, so the tests flush, dispose the log, run frames
 * or load a scene before they look at the file. A file that cannot be opened or written costs the
 * log that one output and no exception reaches the caller. The later tests put the log inside a
 * World, which decides when to send lines on and reports exceptions thrown by components.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Tests.Storage;

namespace Lanekeep.Engine.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_log_on_a_full_disk_drops_its_file_lines_and_keeps_going()
    {
        // On Linux /dev/full opens normally and fails writes with "no space left", so the trouble
        // comes after the log has been built, when text is really written out.
        using var log = new DebugLog(new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)));

        log.Write("first");
        log.Write("second");
        log.Flush();

        Assert.False(log.WritesFile);
        Assert.Equal(new[] { "first", "second" }, log.Lines);
    }

    [Fact]
    public void A_log_whose_folder_cannot_be_made_keeps_its_other_outputs()
    {
        // A regular file at the folder's path makes creating that folder fail, whatever rights the
        // test runs with.
        File.WriteAllText(_folder["taken"], "a file where the folder would go");

        using var log = new DebugLog(filePath: Path.Combine(_folder["taken"], "lanekeep.log"));
        log.Write("still heard");

        Assert.False(log.WritesFile);
        Assert.Equal("still heard", Assert.Single(log.Lines));
    }

    [Fact]
    public void An_exception_nothing_caught_is_written_to_the_file()
    {
        // The block disposes the log before the file is read. The exception is handed over
        // directly, since a real unhandled one would end the test process.
        using (var log = new DebugLog(filePath: _folder["lanekeep.log"]))
        {
            log.CatchUnhandledExceptions();
            log.WriteUnhandled(new InvalidOperationException("the tower fell through the floor"));
        }

        Assert.Contains("Unhandled exception; the game stops: System.InvalidOperationException: the tower fell through the floor", File.ReadAllText(_folder["lanekeep.log"]));
    }

    /// <summary>
    /// A missing file reads as no lines, so an assertion fails on content and not with a file
    /// exception.
    /// </summary>
    private static string[] FileLines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    [Fact]
    public void A_file_past_its_size_becomes_the_one_older_file_kept_and_a_new_one_takes_the_lines()
    {
        string path = _folder["lanekeep.log"];
        File.WriteAllText(path, "last run\n");
        using (var log = new DebugLog(capture: false, filePath: path) { MaxFileChars = 100 })
        {
            // Lines of 10 characters with the line end: the tenth fills the first file, the twentieth the second.
            for (int i = 0; i < 25; i++) log.Write($"line {i:D4}");
        }

        Assert.Equal(Enumerable.Range(10, 10).Select(i => $"line {i:D4}"), FileLines(DebugLog.PreviousPath(path)));
        Assert.Equal(Enumerable.Range(20, 5).Select(i => $"line {i:D4}"), FileLines(path));
    }

    [Fact]
    public void The_world_sends_the_lines_to_the_file_a_few_times_a_second_and_at_a_scene_load()
    {
        string path = _folder["lanekeep.log"];
        using var log = new DebugLog(capture: false, filePath: path);
        var host = new HeadlessHost(new World(log: log), frameSeconds: 0.05);
        host.World.Scenes.Register("Next", _ => { });

        log.Write("before the first frame");
        host.RunFrames(4);
        // Four frames of 0.05 s make 0.2 s, too early for the world to send the lines; the fifth,
        // at 0.25 s, does it.
        Assert.DoesNotContain("before the first frame", FileLines(path));
        host.RunFrames(1);
        Assert.Contains("before the first frame", FileLines(path));

        log.Write("before the load");
        // No frame runs between the write and this load, so the load itself has to send the line.
        host.World.Scenes.LoadNow("Next");
        Assert.Contains("before the load", FileLines(path));
    }

    private sealed class Broken : Component
    {
        protected internal override void OnFixedStep() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void A_caught_exception_is_told_of_even_when_nothing_reads_the_lines_and_other_lines_are_not()
    {
        // With no capture and no file, the event is how this test hears of a line.
        var log = new DebugLog(capture: false);
        var told = new List<string>();
        log.ExceptionWritten += told.Add;
        var host = new HeadlessHost(new World(log: log), frameSeconds: 0.02);
        host.World.Scenes.Register("S", s => s.Add(new Entity("Broken")).AddComponent(new Broken()));
        host.World.Scenes.LoadNow("S");
        log.Write("an ordinary line");
        host.RunFrames(1);

        var line = Assert.Single(told);
        Assert.StartsWith("Exception in Broken on 'Broken'", line, StringComparison.Ordinal);
        // ReportsException judges by the text of the line alone, so the wording of exception lines
        // must stay in step with it.
        Assert.True(DebugLog.ReportsException("Unhandled exception; the game stops: x"));
        Assert.False(DebugLog.ReportsException("Tutorial: the first card is not on screen; its lesson is skipped."));
    }
}
