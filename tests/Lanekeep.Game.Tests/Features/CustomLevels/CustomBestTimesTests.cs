/*
 * Checks that best times for custom levels survive a save and a reopen, and stay apart from the
 * times of the numbered levels. The tests offer wins to one records object or write the JSON by
 * hand. They then open the same temp folder a second time, so the final assertions see what was
 * read from disk and not what the first object remembers.
 */
using Lanekeep.Game.Features.Records;

namespace Lanekeep.Game.Tests.Features.CustomLevels;

/// <summary>A custom level file's best time, kept by the file's name in records.json beside the level records.</summary>
public sealed class CustomBestTimesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("lanekeep-custom-records-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_files_best_time_is_kept_apart_from_the_levels_and_read_back()
    {
        var records = BattleRecords.Open(_folder);
        records.OfferWin(3, 200);
        Assert.True(records.OfferCustomWin("night.json", 125.4));
        // 130 is slower than the 125.4 already held, so the offer returns false; 99.5 then beats
        // it.
        Assert.False(records.OfferCustomWin("night.json", 130));
        Assert.True(records.OfferCustomWin("night.json", 99.5));

        var again = BattleRecords.Open(_folder);

        Assert.Equal(99.5, again.CustomBestSeconds("night.json"));
        Assert.Null(again.CustomBestSeconds("other.json"));
        Assert.Equal(200, again.BestSeconds(3));
    }

    [Fact]
    public void A_file_without_custom_times_is_written_as_before_and_a_bad_time_is_left_out_alone()
    {
        var records = BattleRecords.Open(_folder);
        records.OfferWin(1, 80);
        Assert.DoesNotContain("customBestSeconds", File.ReadAllText(Path.Combine(_folder, BattleRecords.FileName)));

        // Bad values of two kinds, a negative number and a string, sit beside a good one.
        File.WriteAllText(Path.Combine(_folder, BattleRecords.FileName),
            """{"format": 1, "bestSeconds": {"1": 80}, "seen": [], "customBestSeconds": {"a.json": 61.2, "b.json": -4, "c.json": "fast"}}""");
        var read = BattleRecords.Open(_folder);

        Assert.Equal(61.2, read.CustomBestSeconds("a.json"));
        Assert.Null(read.CustomBestSeconds("b.json"));
        Assert.Equal(80, read.BestSeconds(1));
    }
}
