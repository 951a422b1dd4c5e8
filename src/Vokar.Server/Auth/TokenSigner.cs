using System.Security.Cryptography;
using System.Text;

namespace Vokar.Server.Auth;

/// <summary>
/// Signs and checks guest tokens: "userId.expiryUnixSeconds.signature", the signature an HMAC-SHA256 of
/// the first two parts under the server secret. The user id of every later request comes from here.
/// </summary>
public sealed class TokenSigner
{
    private readonly byte[] key;
    private readonly TimeProvider clock;
    private readonly TimeSpan lifetime;

    public TokenSigner(string secret, TimeSpan lifetime, TimeProvider clock)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("A token secret is required.", nameof(secret));
        key = Encoding.UTF8.GetBytes(secret);
        this.lifetime = lifetime;
        this.clock = clock;
    }

    /// <summary>A token for this user id, valid for the configured lifetime.</summary>
    public string Issue(string userId)
    {
        var expiry = clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        var body = $"{Base64Url(Encoding.UTF8.GetBytes(userId))}.{expiry}";
        return $"{body}.{Sign(body)}";
    }

    /// <summary>The user id a well-signed, unexpired token names; null for anything else.</summary>
    public string? Validate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 1024) return null;
        var parts = token.Split('.');
        if (parts.Length != 3) return null;
        var expected = Encoding.ASCII.GetBytes(Sign($"{parts[0]}.{parts[1]}"));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(parts[2]))) return null;
        if (!long.TryParse(parts[1], out var expiry) || clock.GetUtcNow().ToUnixTimeSeconds() >= expiry) return null;
        try
        {
            return Encoding.UTF8.GetString(FromBase64Url(parts[0]));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>A fresh random secret, for development runs that have none configured.</summary>
    public static string RandomSecret() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));

    private string Sign(string body) => Base64Url(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
