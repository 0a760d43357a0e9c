using Lanekeep.Tools.SaveKillTest;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>
/// A few rounds of the kill test (tools/SaveKillTest runs a thousand and more): a saving process
/// killed mid-write leaves a sound store holding one whole save, and never less than it acknowledged.
/// Each kill comes once the child has acknowledged a drawn number of saves, never after a wait, so a
/// busy machine gives the same kills as an idle one.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_saving_process_killed_at_random_moments_leaves_every_acknowledged_save_whole()
    {
        var report = new KillRun(_folder.Path, keys: 41, maxDelayMs: 0, seed: 5, TextWriter.Null, maxSavesBeforeKill: 6).Run(kills: 4);

        Assert.True(report.Clean, report.ToString());
        Assert.True(report.AcknowledgedSaves > 0, report.ToString());
    }
}
