using Lanekeep.Tools.SaveKillTest;

namespace Lanekeep.Engine.Tests.Storage;

/// <summary>
/// A few rounds of the kill test (tools/SaveKillTest runs a thousand and more): a saving process
/// killed mid-write leaves a sound store holding one whole save, and never less than it acknowledged.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_saving_process_killed_at_random_moments_leaves_every_acknowledged_save_whole()
    {
        var report = new KillRun(_folder.Path, keys: 41, maxDelayMs: 60, seed: 5, TextWriter.Null).Run(kills: 4);

        Assert.True(report.Clean, report.ToString());
        Assert.True(report.AcknowledgedSaves > 0, report.ToString());
    }
}
