/*
 * Runs a dev server inside the test process and drives its game WebSocket with real clients. xUnit
 * makes a new instance of the class for each test, so InitializeAsync and DisposeAsync give each
 * one its own server, with no room or session carried over. Most tests call GameUrlFor, which logs
 * a user in over HTTP and puts the returned token in the jwt query of the socket URL; the refusal
 * tests build that query themselves. Frames are text of the form event|payload. A null from
 * ReceiveAsync means the socket has closed, and CloseStatus and CloseReason then tell why.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using Corvane.DevServer.Game;
using Corvane.DevServer.Tests.Support;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Tests.Endpoints;

public sealed class GameEndpointsTests : IAsyncLifetime
{
    /// <summary>
    /// The server and RefusedTokens both sign with this key, so the expired token there has a good
    /// signature and fails on its time alone.
    /// </summary>
    private const string Key = "a test signing key of thirty-two bytes or more";

    private readonly ContentBuild _build = new();
    private readonly HttpClient _http = new();
    private DevServer _server = null!;

    public async Task InitializeAsync() =>
        _server = await DevServer.StartAsync(new DevServerOptions { ContentDirectory = _build.Content, SigningKey = Key });

    public async Task DisposeAsync()
    {
        // The server goes first because it serves from the folder that _build deletes.
        await _server.DisposeAsync();
        _http.Dispose();
        _build.Dispose();
    }

    [Fact]
    public async Task A_logged_in_player_gets_pong_and_echo_answers_in_order()
    {
        await using var game = await GameClient.ConnectAsync(await GameUrlFor("alice"));

        // All three frames go out before any answer is read, so the asserts also check that the
        // answers keep the order of the requests.
        await game.SendAsync("ping|42|x");
        await game.SendAsync("move|{\"x\":1}");
        await game.SendAsync("no bar here");

        Assert.Equal("pong|42|x", await game.ReceiveAsync());
        Assert.Equal("move|{\"x\":1}", await game.ReceiveAsync());
        Assert.Equal("error|a frame is event|payload", await game.ReceiveAsync());
    }

    [Fact]
    public async Task Chat_reaches_every_session_with_the_senders_name()
    {
        await using var alice = await GameClient.ConnectAsync(await GameUrlFor("alice"));
        await using var bob = await GameClient.ConnectAsync(await GameUrlFor("bob"));
        // A round trip each proves both sessions joined the room before the chat goes out.
        await alice.SendAsync("ping|");
        await bob.SendAsync("ping|");
        Assert.Equal("pong|", await alice.ReceiveAsync());
        Assert.Equal("pong|", await bob.ReceiveAsync());

        // The payload holds a bar of its own and must come back whole: only the first bar
        // separates event from payload.
        await bob.SendAsync("chat|hello | all");

        Assert.Equal("chat|bob: hello | all", await alice.ReceiveAsync());
        Assert.Equal("chat|bob: hello | all", await bob.ReceiveAsync());
    }

    [Fact]
    public async Task The_message_of_the_day_goes_to_the_asking_session_only_as_a_chat_line_with_emoji_and_links()
    {
        await using var alice = await GameClient.ConnectAsync(await GameUrlFor("alice"));
        await using var bob = await GameClient.ConnectAsync(await GameUrlFor("bob"));
        await alice.SendAsync("ping|");
        await bob.SendAsync("ping|");
        Assert.Equal("pong|", await alice.ReceiveAsync());
        Assert.Equal("pong|", await bob.ReceiveAsync());

        await alice.SendAsync("motd|");
        // Bob's next frame must be the answer to this ping. A message of the day sent to the whole
        // room could arrive ahead of it and fail the last assert.
        await bob.SendAsync("ping|after");

        var motd = await alice.ReceiveAsync();
        Assert.StartsWith("chat|", motd, StringComparison.Ordinal);
        Assert.Matches("<e>[0-9]+</e>.*<a>[^<]+</a>", motd);
        Assert.Equal("pong|after", await bob.ReceiveAsync());
    }

    [Fact]
    public async Task An_over_limit_message_always_closes_the_session_as_too_big_with_its_reason()
    {
        var url = await GameUrlFor("alice");
        // The payload alone is as long as the limit, so the five characters of "echo|" take the
        // message five bytes over it.
        var oversized = "echo|" + new string('x', GameSession.MaxMessageBytes);

        // The close used to race a normal one from the sender: many rounds catch it.
        for (var round = 0; round < 50; round++)
        {
            // Each round needs a new connection because the close ends the session, while the same
            // token serves them all.
            await using var game = await GameClient.ConnectAsync(url);
            await game.SendAsync("ping|" + round);
            Assert.Equal("pong|" + round, await game.ReceiveAsync());

            await game.SendAsync(oversized);

            Assert.Null(await game.ReceiveAsync());
            Assert.Equal((WebSocketCloseStatus.MessageTooBig, $"messages are at most {GameSession.MaxMessageBytes} bytes"), (game.CloseStatus, game.CloseReason));
        }
    }

    [Fact]
    public async Task Stopping_the_server_closes_open_sessions_as_going_away_and_waits_for_no_silent_client()
    {
        await using var alice = await GameClient.ConnectAsync(await GameUrlFor("alice"));
        await using var silent = await GameClient.ConnectAsync(await GameUrlFor("bob"));
        foreach (var game in new[] { alice, silent })
        {
            await game.SendAsync("ping|");
            Assert.Equal("pong|", await game.ReceiveAsync());
        }

        // Not awaited yet: the stop has to run while Alice's client reads and sees the close.
        var stop = _server.StopAsync();

        Assert.Null(await alice.ReceiveAsync());
        Assert.Equal((WebSocketCloseStatus.EndpointUnavailable, GameRoom.StoppingReason), (alice.CloseStatus, alice.CloseReason));
        // Leaves the silent client as the only one still open. The await using above disposes
        // Alice a second time at the end, so GameClient must accept that.
        await alice.DisposeAsync();
        // The silent client never answers the close; the host would otherwise wait its default 30 s for it.
        Assert.Same(stop, await Task.WhenAny(stop, Task.Delay(TimeSpan.FromSeconds(20))));
    }

    /// <summary>
    /// Static, as MemberData requires, so no server exists yet and the tokens are signed here. The
    /// mallory token has an hour left and fails on its key alone; the last one has the right key
    /// but ended a second ago.
    /// </summary>
    public static TheoryData<string, string> RefusedTokens() => new()
    {
        { "", "missing token" },
        { "?jwt=", "missing token" },
        { "?jwt=garbage", "invalid token" },
        { "?jwt=" + new TokenSigner(TestKey("another key, also thirty-two bytes long")).Issue(new TokenClaims("1", "mallory", DateTimeOffset.UtcNow.AddHours(1))), "invalid token" },
        { "?jwt=" + new TokenSigner(TestKey(Key)).Issue(new TokenClaims("1", "alice", DateTimeOffset.UtcNow.AddSeconds(-1))), "token expired" },
    };

    [Theory]
    [MemberData(nameof(RefusedTokens))]
    public async Task Bad_tokens_are_refused_with_a_policy_violation_and_their_reason(string query, string reason)
    {
        // The handshake succeeds even with a bad token. The refusal comes afterwards as a close
        // frame, which can carry a reason to the client.
        await using var game = await GameClient.ConnectAsync(_server.GameUrl + query);

        Assert.Null(await game.ReceiveAsync());
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, game.CloseStatus);
        Assert.Equal(reason, game.CloseReason);
    }

    [Fact]
    public async Task A_token_with_a_changed_name_is_forged()
    {
        var token = await LogIn("alice");
        // The text before the first dot is the claims as base64url JSON, which can be read without
        // the key.
        var claims = JsonSerializer.Deserialize<JsonElement>(Convert.FromBase64String(Pad(token[..token.IndexOf('.')])));
        // Keeps uid and exp and changes only the name, so nothing but the signature can give the
        // token away.
        var forged = System.Buffers.Text.Base64Url.EncodeToString(
            JsonSerializer.SerializeToUtf8Bytes(new { uid = claims.GetProperty("uid").GetString(), name = "admin", exp = claims.GetProperty("exp").GetInt64() }));

        // The slice starts at the dot and so brings it along: claims "abc" in "abc.sig" are
        // swapped while ".sig" stays.
        await using var game = await GameClient.ConnectAsync($"{_server.GameUrl}?jwt={forged}{token[token.IndexOf('.')..]}");

        Assert.Null(await game.ReceiveAsync());
        Assert.Equal("invalid token", game.CloseReason);
    }

    [Fact]
    public async Task A_plain_http_request_is_refused()
    {
        // The token is good, so the 400 comes from the missing WebSocket upgrade.
        var response = await _http.GetAsync(_server.BaseUrl + "/ws?jwt=" + await LogIn("alice"));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    internal static SigningKey TestKey(string key) => SigningKey.Resolve(key, null, null, _ => { });

    private async Task<string> GameUrlFor(string user) => $"{_server.GameUrl}?jwt={await LogIn(user)}";

    /// <summary>
    /// The name goes into the URL unescaped, so callers must pass one that needs no encoding.
    /// GetStringAsync throws if the login is refused.
    /// </summary>
    private async Task<string> LogIn(string user)
    {
        var answer = JsonSerializer.Deserialize<JsonElement>(await _http.GetStringAsync($"{_server.LoginUrl}?user={user}"));
        return answer.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Convert.FromBase64String wants the standard alphabet and a length divisible by four. Ten
    /// characters get (4 - 2) % 4 = 2 equals signs; for eight, the outer % 4 turns 4 into 0.
    /// </summary>
    private static string Pad(string base64Url)
    {
        var text = base64Url.Replace('-', '+').Replace('_', '/');
        return text + new string('=', (4 - text.Length % 4) % 4);
    }
}
