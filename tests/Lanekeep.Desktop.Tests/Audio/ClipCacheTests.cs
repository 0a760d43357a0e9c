/*
 * Checks that ClipCache.LoadOrMake stores made clips in a file and calls the maker again only when
 * that file belongs to another build or is damaged. Make counts its calls in _made, which is how
 * the tests tell a load from a remake. xUnit creates a new instance for each test, so folder and
 * counter start fresh, and Dispose removes the folder.
 */
using Lanekeep.Desktop.Audio;
using Lanekeep.Engine.Audio;

namespace Lanekeep.Desktop.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lanekeep-clips-" + Guid.NewGuid().ToString("N"));
    private int _made;

    /// <summary>
    /// float.Epsilon, the smallest positive float, would be lost if samples were stored with less
    /// than full precision.
    /// </summary>
    private List<ClipSamples> Make()
    {
        _made++;
        return
        [
            new ClipSamples("music", 44100, [0.5f, -0.25f, float.Epsilon, 1f], Loops: true, AudioBus.Music, Gain: 0.8f),
            new ClipSamples("hit", 22050, [0.1f, -1f], Loops: false, AudioBus.Effects, MaxVoices: 3, DuckDb: 4f),
        ];
    }

    [Fact]
    public void Kept_clips_come_back_exactly_as_made_without_making_them_again()
    {
        var first = ClipCache.LoadOrMake(_folder, "build-1", Make);
        var second = ClipCache.LoadOrMake(_folder, "build-1", Make);
        Assert.Equal(1, _made);
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // Record equality does not look inside a collection, so the samples are emptied on
            // both sides here and compared by content next.
            Assert.Equal(first[i] with { Samples = [] }, second[i] with { Samples = [] });
            Assert.Equal(first[i].Samples, second[i].Samples);
        }
    }

    public static TheoryData<string> Spoilers() => new() { "another build", "cut short", "a sample changed", "bytes after the end" };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void Clips_of_another_build_or_a_spoilt_file_are_made_again(string spoiler)
    {
        ClipCache.LoadOrMake(_folder, "build-1", Make);
        string file = Directory.GetFiles(_folder, "sounds-*").Single();
        var bytes = File.ReadAllBytes(file);
        // "another build" has no case: its file stays intact, and only the build name passed below
        // differs.
        switch (spoiler)
        {
            case "cut short": File.WriteAllBytes(file, bytes[..^20]); break;
            // One flipped bit leaves the length unchanged, so only a check of the content can
            // notice it.
            case "a sample changed": bytes[bytes.Length - 20] ^= 1; File.WriteAllBytes(file, bytes); break;
            case "bytes after the end": File.WriteAllBytes(file, [.. bytes, 0]); break;
        }
        var again = ClipCache.LoadOrMake(_folder, spoiler == "another build" ? "build-2" : "build-1", Make);
        Assert.Equal(2, _made);
        Assert.Equal([0.1f, -1f], again[1].Samples);
        // The new file stands alone: the old build's is gone.
        Assert.Single(Directory.GetFiles(_folder, "sounds-*"));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }
}
