using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine.Audio;

namespace Lanekeep.Desktop.Audio;

/// <summary>
/// The made sounds kept between runs: making them takes a fraction of a second but passes some
/// hundreds of megabytes through the heap, which a start that finds them here never touches. The
/// samples are kept exactly as made, so the game sounds the same either way.
/// </summary>
public static class ClipCache
{
    // Bumped whenever the file's layout changes.
    private const string Format = "lanekeep-sounds-1";

    /// <summary>
    /// The clips of <paramref name="key"/> from <paramref name="folder"/>, else made by <paramref name="make"/> and kept there.
    /// A folder or key of null makes them every time.
    /// </summary>
    public static List<ClipSamples> LoadOrMake(string? folder, string? key, Func<IEnumerable<ClipSamples>> make)
    {
        if (folder is null || key is null) return make().ToList();
        string id = ArtCache.KeyOf([Format, key, RuntimeInformation.FrameworkDescription, RuntimeInformation.ProcessArchitecture.ToString()]);
        string path = Path.Combine(folder, $"sounds-{id}.clips");
        if (TryRead(path) is { } kept) return kept;
        var clips = make().ToList();
        TryWrite(folder, path, id, clips);
        return clips;
    }

    private static List<ClipSamples>? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenRead(path);
            using var read = new BinaryReader(file, Encoding.UTF8);
            var hash = new XxHash128();
            int count = read.ReadInt32();
            if (count is < 0 or > 10_000) return null;
            var clips = new List<ClipSamples>(count);
            for (int i = 0; i < count; i++)
            {
                string name = read.ReadString();
                int rate = read.ReadInt32();
                bool loops = read.ReadBoolean();
                var bus = (AudioBus)read.ReadInt32();
                int voices = read.ReadInt32();
                float gain = read.ReadSingle(), duck = read.ReadSingle();
                int length = read.ReadInt32();
                if (length < 0 || (long)length * 4 > file.Length - file.Position) return null;
                var samples = new float[length];
                file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                hash.Append(Encoding.UTF8.GetBytes(name));
                hash.Append(MemoryMarshal.AsBytes(samples.AsSpan()));
                clips.Add(new ClipSamples(name, rate, samples, loops, bus, voices, gain, duck));
            }
            // The samples' fingerprint closes the file: one cut short or spoilt is made again.
            var expected = read.ReadBytes(16);
            return expected.AsSpan().SequenceEqual(hash.GetCurrentHash()) && file.Position == file.Length ? clips : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException)
        {
            return null;
        }
    }

    private static void TryWrite(string folder, string path, string id, List<ClipSamples> clips)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ArtCache.DropOthers(folder, "sounds-", id);
            string tmp = path + ".tmp";
            using (var file = File.Create(tmp))
            using (var write = new BinaryWriter(file, Encoding.UTF8))
            {
                var hash = new XxHash128();
                write.Write(clips.Count);
                foreach (var c in clips)
                {
                    write.Write(c.Name);
                    write.Write(c.SampleRate);
                    write.Write(c.Loops);
                    write.Write((int)c.Bus);
                    write.Write(c.MaxVoices);
                    write.Write(c.Gain);
                    write.Write(c.DuckDb);
                    write.Write(c.Samples.Length);
                    write.Write(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
                    hash.Append(Encoding.UTF8.GetBytes(c.Name));
                    hash.Append(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
                }
                write.Write(hash.GetCurrentHash());
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start makes them again.
        }
    }
}
