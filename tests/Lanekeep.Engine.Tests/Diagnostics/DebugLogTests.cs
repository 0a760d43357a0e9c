using Lanekeep.Engine.Tests.Storage;

namespace Lanekeep.Engine.Tests.Diagnostics;

public sealed class DebugLogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_log_on_a_full_disk_drops_its_file_lines_and_keeps_going()
    {
        using var log = new DebugLog(new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)));

        log.Write("first");
        log.Write("second");

        Assert.False(log.WritesFile);
        Assert.Equal(new[] { "first", "second" }, log.Lines);
    }

    [Fact]
    public void A_log_whose_folder_cannot_be_made_keeps_its_other_outputs()
    {
        File.WriteAllText(_folder["taken"], "a file where the folder would go");

        using var log = new DebugLog(filePath: Path.Combine(_folder["taken"], "lanekeep.log"));
        log.Write("still heard");

        Assert.False(log.WritesFile);
        Assert.Equal("still heard", Assert.Single(log.Lines));
    }

    [Fact]
    public void An_exception_nothing_caught_is_written_to_the_file()
    {
        using (var log = new DebugLog(filePath: _folder["lanekeep.log"]))
        {
            log.CatchUnhandledExceptions();
            log.WriteUnhandled(new InvalidOperationException("the tower fell through the floor"));
        }

        Assert.Contains("Unhandled exception; the game stops: System.InvalidOperationException: the tower fell through the floor", File.ReadAllText(_folder["lanekeep.log"]));
    }
}
