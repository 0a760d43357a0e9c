using System.Security.Cryptography;

namespace Lanekeep.Cloud.Common;

public static class Ids
{
    /// <summary>A fresh user id: 128 random bits, written in 22 URL-safe characters.</summary>
    public static string NewUid() => Base64Url(RandomNumberGenerator.GetBytes(16));

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
