using System.Security.Cryptography;
using System.Text;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud;

/// <summary>
/// Sign-in tokens: "v1.{uid}.{HMAC-SHA256 of 'v1.{uid}'}". Any instance holding the same key
/// verifies any other instance's tokens without asking the database.
/// </summary>
public sealed class Tokens
{
    private const string Version = "v1";
    private readonly byte[] _key;

    public Tokens(byte[] key)
    {
        if (key.Length < 32) throw new ArgumentException("The signing key must be at least 32 bytes.", nameof(key));
        _key = key;
    }

    public string Mint(string uid) => Version + "." + uid + "." + Ids.Base64Url(Mac(uid));

    public bool TryVerify(string? token, out string uid)
    {
        uid = "";
        if (token is null || token.Length > 200) return false;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Version || !IsUid(parts[1])) return false;
        var expected = Encoding.ASCII.GetBytes(Ids.Base64Url(Mac(parts[1])));
        var given = Encoding.ASCII.GetBytes(parts[2]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given)) return false;
        uid = parts[1];
        return true;
    }

    private byte[] Mac(string uid) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(Version + "." + uid));

    private static bool IsUid(string s) => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/// <summary>Where the signing key comes from: the setting, or for development a key generated once into the data folder.</summary>
public static class SigningKey
{
    public const string FileName = "signing.key";

    public static byte[] Load(CloudOptions options, ILogger log)
    {
        if (!string.IsNullOrWhiteSpace(options.SigningKey))
        {
            byte[] key;
            try { key = Convert.FromBase64String(options.SigningKey.Trim()); }
            catch (FormatException) { throw new InvalidOperationException("Cloud:SigningKey is not base64."); }
            if (key.Length < 32) throw new InvalidOperationException("Cloud:SigningKey must hold at least 32 bytes.");
            return key;
        }

        string folder = options.ResolvedDataFolder();
        string path = Path.Combine(folder, FileName);
        PrivateFolder.Create(folder, log);
        if (!File.Exists(path))
        {
            try
            {
                var fresh = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) fresh.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var stream = new FileStream(path, fresh))
                using (var writer = new StreamWriter(stream))
                    writer.Write(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
                log.LogWarning("No Cloud:SigningKey is set; generated one in {Path}. Instances sharing one database must share the key (set Cloud__SigningKey).", path);
            }
            catch (IOException) when (File.Exists(path)) { } // another instance made it first
        }
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                log.LogWarning("The signing key file {Path} was readable by others; it is now readable by its owner only.", path);
            }
        }
        var stored = Convert.FromBase64String(File.ReadAllText(path).Trim());
        if (stored.Length < 32) throw new InvalidOperationException($"The signing key in {path} is shorter than 32 bytes.");
        return stored;
    }
}
