/*
 * Checks that a signer accepts its own unexpired tokens and gives a fixed reason for refusing
 * others. Verify takes the current time as an argument, so the tests move past an expiry by
 * passing a later instant instead of waiting.
 */
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Tests.Tokens;

public sealed class TokenSignerTests
{
    private static readonly DateTimeOffset Now = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
    private readonly TokenSigner _signer = new(SigningKey.Resolve("the first key of at least thirty-two bytes", null, null, _ => { }));

    [Fact]
    public void An_issued_token_verifies_with_its_claims_until_it_expires()
    {
        var token = _signer.Issue(new TokenClaims("10001", "小明", Now.AddMinutes(5)));

        var check = _signer.Verify(token, Now);

        Assert.True(check.IsValid);
        Assert.Equal(new TokenClaims("10001", "小明", Now.AddMinutes(5)), check.Claims);
        // The expiry instant itself is already too late: a token good for five minutes fails at
        // exactly Now plus five. Assert.Same also requires the shared Expired result, not merely
        // an equal one.
        Assert.Same(TokenCheck.Expired, _signer.Verify(token, Now.AddMinutes(5)));
    }

    [Theory]
    [InlineData(null, "missing token")]
    [InlineData("", "missing token")]
    [InlineData("no-dot", "invalid token")]
    [InlineData("a.b.c", "invalid token")]
    [InlineData(".sig", "invalid token")]
    [InlineData("e30.!!!", "invalid token")]
    public void Malformed_tokens_are_refused(string? token, string reason) =>
        Assert.Equal(reason, _signer.Verify(token, Now).Reason);

    [Fact]
    public void A_token_signed_with_another_key_or_altered_is_invalid()
    {
        var other = new TokenSigner(SigningKey.Resolve("the second key of at least thirty-two bytes", null, null, _ => { }));
        // Both signers issue the same claims with the same expiry, so the key is the only thing
        // that can make this token invalid.
        var token = other.Issue(new TokenClaims("10001", "alice", Now.AddHours(1)));
        var mine = _signer.Issue(new TokenClaims("10001", "alice", Now.AddHours(1)));
        // Picking 'B' when the first character is 'A', and 'A' otherwise, guarantees that the
        // token really changes whatever it starts with.
        var altered = (mine[0] == 'A' ? 'B' : 'A') + mine[1..];

        Assert.Same(TokenCheck.Invalid, _signer.Verify(token, Now));
        Assert.Same(TokenCheck.Invalid, _signer.Verify(altered, Now));
    }
}
