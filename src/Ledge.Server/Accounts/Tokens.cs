using System.Security.Cryptography;
using System.Text;

namespace Ledge.Server;

/// <summary>
/// Account credentials: a random id and a random 256-bit token. Only the token's SHA-256 is stored (the token is
/// random, so a plain hash is enough); checks compare in constant time.
/// </summary>
public static class Tokens
{
    public static string NewAccountId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static bool Matches(string token, string storedHash)
    {
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        byte[] stored;
        try { stored = Convert.FromHexString(storedHash); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(given, stored);
    }

    /// <summary>Splits "Bearer id.token"; false for anything else.</summary>
    public static bool TryParseBearer(string? header, out string accountId, out string token)
    {
        accountId = token = "";
        if (header is null || !header.StartsWith("Bearer ", StringComparison.Ordinal) || header.Length > 200) return false;
        var value = header.AsSpan(7).Trim();
        int dot = value.IndexOf('.');
        if (dot != 32 || value.Length - dot - 1 != 43) return false;
        foreach (char ch in value[..dot])
            if (!char.IsAsciiHexDigitLower(ch) && !char.IsAsciiDigit(ch)) return false;
        accountId = value[..dot].ToString();
        token = value[(dot + 1)..].ToString();
        return true;
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
