using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Cloud.Common;

namespace Lanekeep.Cloud;

/// <summary>
/// Sign-in tokens: "v2.{key id}.{uid}.{issued}.{expires}.{HMAC-SHA256 of all before it}", times in
/// Unix seconds. Any instance holding the keys verifies any other instance's tokens without asking
/// the database. The key id names the key that signed, so a new key can take over while tokens of
/// the previous ones still verify. An expired token, or one of the first form ("v1.{uid}.{mac}", which
/// never expired), can still be renewed for a while, so a player who was away keeps their profile.
/// </summary>
public sealed class Tokens
{
    private const string Version = "v2";
    private const string FirstVersion = "v1";
    private readonly (string Id, byte[] Key) _current;
    private readonly Dictionary<string, byte[]> _byId = new(StringComparer.Ordinal);
    private readonly TimeProvider _clock;
    private readonly TimeSpan _lifetime;
    private readonly TimeSpan _renewable;

    public Tokens(byte[] key, IEnumerable<byte[]>? previous = null, TimeProvider? clock = null, TimeSpan? lifetime = null, TimeSpan? renewable = null)
    {
        foreach (var k in previous is null ? new[] { key } : previous.Prepend(key))
        {
            if (k.Length < 32) throw new ArgumentException("A signing key must be at least 32 bytes.", nameof(key));
            _byId.TryAdd(KeyId(k), k);
        }
        _current = (KeyId(key), key);
        _clock = clock ?? TimeProvider.System;
        _lifetime = lifetime ?? TimeSpan.FromHours(24);
        _renewable = renewable ?? TimeSpan.FromDays(90);
    }

    /// <summary>A short public name of a key: the start of its hash.</summary>
    public static string KeyId(byte[] key) => Ids.Base64Url(SHA256.HashData(key))[..8];

    public string Mint(string uid)
    {
        long now = _clock.GetUtcNow().ToUnixTimeSeconds();
        string body = string.Join('.', Version, _current.Id, uid, now.ToString(CultureInfo.InvariantCulture), (now + (long)_lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture));
        return body + "." + Ids.Base64Url(HMACSHA256.HashData(_current.Key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>A token that is good for requests now: signed by a known key and not expired.</summary>
    public bool TryVerify(string? token, out string uid) => TryVerify(token, out uid, out _, out var expired) && !expired;

    /// <summary>Whether the token is genuine; <paramref name="expired"/> says whether its time is up.</summary>
    public bool TryVerify(string? token, out string uid, out DateTimeOffset issued, out bool expired)
    {
        uid = "";
        issued = default;
        expired = false;
        if (token is null || token.Length > 300) return false;
        var parts = token.Split('.');
        if (parts.Length != 6 || parts[0] != Version || !IsUid(parts[2]) || !_byId.TryGetValue(parts[1], out var key)
            || !long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out long from)
            || !long.TryParse(parts[4], NumberStyles.None, CultureInfo.InvariantCulture, out long until))
            return false;
        var expected = Encoding.ASCII.GetBytes(Ids.Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(token[..token.LastIndexOf('.')]))));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[5]))) return false;
        uid = parts[2];
        issued = DateTimeOffset.FromUnixTimeSeconds(from);
        expired = _clock.GetUtcNow().ToUnixTimeSeconds() >= until;
        return true;
    }

    /// <summary>Whether a token may be exchanged for a fresh one: genuine, and expired no longer ago than the renewal time; or genuine of the first form.</summary>
    public bool TryRenewable(string? token, out string uid, out DateTimeOffset issued)
    {
        if (TryVerify(token, out uid, out issued, out bool expired))
        {
            if (!expired) return true;
            long until = long.Parse(token!.Split('.')[4], CultureInfo.InvariantCulture);
            return _clock.GetUtcNow() - DateTimeOffset.FromUnixTimeSeconds(until) <= _renewable;
        }
        issued = DateTimeOffset.UnixEpoch;
        return TryVerifyFirstForm(token, out uid);
    }

    private bool TryVerifyFirstForm(string? token, out string uid)
    {
        uid = "";
        if (token is null || token.Length > 200) return false;
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != FirstVersion || !IsUid(parts[1])) return false;
        var given = Encoding.ASCII.GetBytes(parts[2]);
        foreach (var key in _byId.Values)
        {
            var expected = Encoding.ASCII.GetBytes(Ids.Base64Url(HMACSHA256.HashData(key, Encoding.ASCII.GetBytes(FirstVersion + "." + parts[1]))));
            if (!CryptographicOperations.FixedTimeEquals(expected, given)) continue;
            uid = parts[1];
            return true;
        }
        return false;
    }

    /// <summary>
    /// Excluding '.' keeps the three-part split unambiguous, and allowing only ASCII means the
    /// encoding in Mac loses nothing.
    /// </summary>
    private static bool IsUid(string s) => s.Length is > 0 and <= 64 && s.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}

/// <summary>Where the signing key comes from: the setting, or for development a key generated once into the data folder.</summary>
public static class SigningKey
{
    public const string FileName = "signing.key";

    /// <summary>Keys that signed tokens before the current one took over: they still verify, they sign nothing new.</summary>
    public static List<byte[]> Previous(CloudOptions options) => options.PreviousSigningKeys.Select(k => Decode(k, "Cloud:PreviousSigningKeys")).ToList();

    public static byte[] Decode(string text, string setting)
    {
        byte[] key;
        try { key = Convert.FromBase64String(text.Trim()); }
        catch (FormatException) { throw new InvalidOperationException($"{setting} is not base64."); }
        if (key.Length < 32) throw new InvalidOperationException($"{setting} must hold at least 32 bytes.");
        return key;
    }

    public static byte[] Load(CloudOptions options, ILogger log)
    {
        if (!string.IsNullOrWhiteSpace(options.SigningKey)) return Decode(options.SigningKey, "Cloud:SigningKey");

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
