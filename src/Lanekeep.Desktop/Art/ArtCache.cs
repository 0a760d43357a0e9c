using System.IO.Hashing;
using System.Text;
using Lanekeep.Engine.Storage;

namespace Lanekeep.Desktop.Art;

/// <summary>
/// The folder where drawn art is kept between runs, and the keys its files go by. A start that finds
/// its art there never loads the SVG and Skia libraries at all, which keeps them out of the window's memory.
/// </summary>
public static class ArtCache
{
    /// <summary>This machine's cache folder; null (draw everything each start) when there is no home folder.</summary>
    public static string? DefaultFolder()
    {
        try { return PlayerFolders.OfThisMachine().Cache; }
        catch (Exception) { return null; }
    }

    /// <summary>A short key for the given texts: any change in any of them gives another key.</summary>
    public static string KeyOf(IEnumerable<string> parts)
    {
        // Not a secret, only a fingerprint: a fast hash keeps the crypto libraries out of the process.
        var hash = new XxHash128();
        Span<byte> length = stackalloc byte[4];
        foreach (var part in parts)
        {
            var bytes = Encoding.UTF8.GetBytes(part);
            BitConverter.TryWriteBytes(length, bytes.Length);
            hash.Append(length);
            hash.Append(bytes);
        }
        return Convert.ToHexStringLower(hash.GetCurrentHash())[..24];
    }

    /// <summary>Deletes the files of <paramref name="prefix"/> that belong to another key than <paramref name="key"/>.</summary>
    public static void DropOthers(string folder, string prefix, string key)
    {
        foreach (var old in Directory.EnumerateFiles(folder, prefix + "*"))
            if (!Path.GetFileName(old).StartsWith(prefix + key, StringComparison.Ordinal))
                File.Delete(old);
    }
}
