/*
 * Checks where the token signing key comes from and when it is refused. The first class calls
 * SigningKey.Resolve directly with the three sources and a list that collects its log lines. The
 * second goes through a settings file and running servers, so it also covers how the file's value
 * reaches the signer.
 */
using System.Text;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Tests.Tokens;

public sealed class SigningKeyTests
{
    private const string A = "option key, thirty-two bytes or more";
    private const string B = "settings key, thirty-two bytes or more";
    private const string C = "environment key, thirty-two bytes or more";

    [Theory]
    [InlineData(A, B, C, A)]
    [InlineData(null, B, C, B)]
    [InlineData(null, null, C, C)]
    [InlineData(null, null, "", null)]
    [InlineData(null, null, null, null)]
    public void Options_win_over_settings_over_the_environment_and_nothing_gives_a_random_key(
        string? options, string? settings, string? environment, string? expected)
    {
        var logs = new List<string>();

        var key = SigningKey.Resolve(options, settings, environment, logs.Add);

        if (expected is null)
        {
            Assert.Equal(SigningKey.MinLength, key.Bytes.Length);
            // A second resolve must give other bytes; the length alone would also pass for a fixed
            // fallback key.
            Assert.NotEqual(key.Bytes, SigningKey.Resolve(null, null, null, _ => { }).Bytes);
            // Assert.Single returns the one entry, so this checks both that a single line was
            // logged and what it says.
            Assert.Contains("random key", Assert.Single(logs));
        }
        else
        {
            Assert.Equal(Encoding.UTF8.GetBytes(expected), key.Bytes);
            // A configured key is taken without a word; only the random fallback is logged.
            Assert.Empty(logs);
        }
    }

    [Fact]
    public void A_short_key_is_refused() =>
        Assert.Throws<DevServerOptionsException>(() => SigningKey.Resolve("short", null, null, _ => { }));
}

public sealed class SigningKeyFromSettingsTests : IDisposable
{
    private const string Key = "a key from the settings file, 32+ bytes";

    private readonly Support.ContentBuild _build = new();

    public void Dispose() => _build.Dispose();

    [Fact]
    public async Task The_settings_key_signs_tokens_like_the_same_key_given_as_an_option()
    {
        // With two dollar signs, single braces are plain JSON and only the doubled ones insert the
        // key.
        _build.WriteSettings($$"""{ "signingKey": "{{Key}}" }""");
        await using var fromSettings = await _build.StartAsync();
        await using var fromOptions = await DevServer.StartAsync(new DevServerOptions { ContentDirectory = _build.Content, SigningKey = Key });
        using var http = new HttpClient();
        var login = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(fromSettings.LoginUrl + "?user=alice"));

        // The token was issued by the server with the settings file and is shown to the one given
        // the option. The two share nothing but the key text, so the pong below proves that both
        // sign with the same bytes.
        await using var game = await Support.GameClient.ConnectAsync($"{fromOptions.GameUrl}?jwt={login.RootElement.GetProperty("token").GetString()}");
        await game.SendAsync("ping|1");

        Assert.Equal("pong|1", await game.ReceiveAsync());
    }

    [Fact]
    public async Task A_short_settings_key_stops_the_start()
    {
        _build.WriteSettings("""{ "signingKey": "too short" }""");

        var error = await Assert.ThrowsAsync<Corvane.DevServer.Settings.SettingsException>(() => _build.StartAsync());

        Assert.Contains("signingKey", error.Message);
        // The message has to name the setting without repeating the key, which would otherwise end
        // up in consoles and logs.
        Assert.DoesNotContain("too short", error.Message);
    }
}
