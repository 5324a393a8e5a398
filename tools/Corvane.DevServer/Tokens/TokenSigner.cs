using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Corvane.DevServer.Tokens;

/// <summary>
/// Issues and checks login tokens: "&lt;claims&gt;.&lt;signature&gt;", both base64url, the claims a JSON object
/// { uid, name, exp } (expiry in Unix seconds) and the signature HMAC-SHA256 of the claims text.
/// </summary>
internal sealed class TokenSigner(SigningKey key)
{
    /// <summary>Longer texts are refused unread; a real token is well under this.</summary>
    private const int MaxTokenLength = 2048;

    public string Issue(TokenClaims claims)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new ClaimsJson(claims.Uid, claims.Name, claims.Expires.ToUnixTimeSeconds()));
        var body = Base64Url.EncodeToString(json);
        return body + "." + Base64Url.EncodeToString(Sign(body));
    }

    public TokenCheck Verify(string? token, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token))
            return TokenCheck.Missing;
        var dot = token.IndexOf('.');
        if (token.Length > MaxTokenLength || dot <= 0 || dot != token.LastIndexOf('.'))
            return TokenCheck.Invalid;

        var body = token[..dot];
        var signature = DecodeOrNull(token[(dot + 1)..]);
        if (signature is null || !CryptographicOperations.FixedTimeEquals(signature, Sign(body)))
            return TokenCheck.Invalid;

        // Signed by us, so the claims are ours; still read them defensively.
        var json = DecodeOrNull(body);
        ClaimsJson? read = null;
        try
        {
            if (json is not null)
                read = JsonSerializer.Deserialize<ClaimsJson>(json);
        }
        catch (JsonException)
        {
        }
        if (read is not { Uid: { Length: > 0 } uid, Name: { Length: > 0 } name })
            return TokenCheck.Invalid;
        var expires = DateTimeOffset.FromUnixTimeSeconds(Math.Clamp(read.Exp, 0, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
        return expires <= now ? TokenCheck.Expired : TokenCheck.Valid(new TokenClaims(uid, name, expires));
    }

    private byte[] Sign(string body) => HMACSHA256.HashData(key.Bytes, Encoding.ASCII.GetBytes(body));

    private static byte[]? DecodeOrNull(string text) =>
        Base64Url.IsValid(text) ? Base64Url.DecodeFromChars(text) : null;

    private sealed record ClaimsJson(
        [property: System.Text.Json.Serialization.JsonPropertyName("uid")] string? Uid,
        [property: System.Text.Json.Serialization.JsonPropertyName("name")] string? Name,
        [property: System.Text.Json.Serialization.JsonPropertyName("exp")] long Exp);
}

/// <summary>Who a token was issued to and until when.</summary>
internal sealed record TokenClaims(string Uid, string Name, DateTimeOffset Expires);

/// <summary>The outcome of checking a token; <see cref="Reason"/> is what a refused client is told.</summary>
internal sealed record TokenCheck(TokenClaims? Claims, string Reason)
{
    public static TokenCheck Missing { get; } = new(null, "missing token");

    public static TokenCheck Invalid { get; } = new(null, "invalid token");

    public static TokenCheck Expired { get; } = new(null, "token expired");

    public bool IsValid => Claims is not null;

    public static TokenCheck Valid(TokenClaims claims) => new(claims, "");
}
