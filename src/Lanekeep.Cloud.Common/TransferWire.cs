using System.Security.Cryptography;
using System.Text.Json.Serialization;

namespace Lanekeep.Cloud.Common;

/// <summary>
/// Moving an anonymous profile to another machine: the signed-in machine asks for a one-time code
/// (POST <see cref="CodesPath"/>, authorised), the other machine sends it (POST <see cref="RedeemPath"/>)
/// and is answered as a sign-in of that profile.
/// </summary>
public static class TransferWire
{
    public const string CodesPath = "/v1/transfer/codes";
    public const string RedeemPath = "/v1/transfer/redeem";

    /// <summary>Crockford's base 32: no I, L, O or U, so a code read aloud or copied by hand comes out right.</summary>
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>Characters of a code: 40 random bits.</summary>
    public const int Length = 8;

    /// <summary>A fresh code, drawn from the system's cryptographic source.</summary>
    public static string NewCode()
    {
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length; i++) code[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(code);
    }

    /// <summary>"K7M2Q9XP" written for reading: "K7M2-Q9XP".</summary>
    public static string Shown(string code) => code.Length == Length ? code[..4] + "-" + code[4..] : code;

    /// <summary>The code as typed, in its one spelling: capitals, no dashes or spaces, O read as 0 and I or L as 1; null when it cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null) return null;
        var chars = new List<char>(Length);
        foreach (char c in typed)
        {
            if (c is '-' or ' ') continue;
            char up = char.ToUpperInvariant(c) switch { 'O' => '0', 'I' or 'L' => '1', var u => u };
            if (!Alphabet.Contains(up)) return null;
            chars.Add(up);
        }
        return chars.Count == Length ? new string(chars.ToArray()) : null;
    }
}

public sealed record TransferCodeAnswer(
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("expiresInSeconds")] int ExpiresInSeconds);

public sealed record TransferRedeemRequest([property: JsonPropertyName("code")] string Code);

/// <summary>The transfer bodies' JSON, by code made at build time.</summary>
[JsonSerializable(typeof(TransferCodeAnswer))]
[JsonSerializable(typeof(TransferRedeemRequest))]
[JsonSerializable(typeof(SignInAnswer))]
public sealed partial class TransferJson : JsonSerializerContext;
