/*
 * Mixes the sound of a simulated level 3 battle into a WAV file and checks its loudness, its
 * length and that mixing leaves the battle unchanged. The same level and seed run twice, first
 * plain and then with a BattleMix fed from the shared sound bank.
 */
using Lanekeep.Sim;

namespace Lanekeep.Sim.Tests;

public sealed class BattleMixTests(SoundBankFixture bank) : IClassFixture<SoundBankFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder, removed by Dispose.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("lanekeep-mix-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_busiest_battle_mixes_under_full_scale_with_every_step_silent_within_a_second_of_the_result()
    {
        string path = Path.Combine(_folder, "level3.wav");
        var plain = BattleSim.RunLevel(3, seed: 1);

        MixReport report;
        SimResult mixed;
        // The mix is disposed at the end of this block, before the file's length is read.
        using (var mix = new BattleMix(path, seed: 1, bank.All.Values.Select(s => s.ToClipSamples())))
        {
            mixed = BattleSim.RunLevel(3, seed: 1, mix: mix);
            report = mix.Finish(mixed.Seconds);
        }

        // Listening changes nothing in the battle.
        Assert.Equal(plain.ToJsonLine(false), mixed.ToJsonLine(false));
        Assert.True(report.PeakDbfs <= -1.0, $"peak {report.PeakDbfs} dBFS");
        Assert.Equal(0, report.FullScaleSamples);
        Assert.InRange(report.FootstepsEndAfterResultSeconds!.Value, 0, 1.0);
        // The music is there under the fighting, not buried.
        Assert.InRange(report.EffectsLufs - report.MusicLufs, 1, 10);
        Assert.True(report.Seconds > mixed.Seconds);
        // A 44-byte header, then two bytes for each of 44100 samples a second: 1 s would make
        // 88,244 bytes.
        Assert.Equal(44 + 2 * (long)Math.Round(report.Seconds * 44100), new FileInfo(path).Length);
    }
}
