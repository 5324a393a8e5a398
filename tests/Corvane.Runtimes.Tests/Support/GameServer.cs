using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvane.DevServer;

namespace Corvane.Runtimes.Tests.Support;

/// <summary>The dev server with an empty content build and a known signing key, and its login; shared by a test class.</summary>
public sealed class GameServer : IAsyncLifetime
{
    public const string SigningKey = "the runtimes tests' key, 32 bytes or more";

    private readonly string _content = Directory.CreateTempSubdirectory("corvane-runtimes-").FullName;
    private readonly HttpClient _http = new();

    public Corvane.DevServer.DevServer Server { get; private set; } = null!;

    public async Task InitializeAsync() =>
        Server = await Corvane.DevServer.DevServer.StartAsync(new DevServerOptions { ContentDirectory = _content, SigningKey = SigningKey });

    /// <summary>Logs <paramref name="user"/> in and returns the signed token; blocks, so a test stays on its thread.</summary>
    public string LogIn(string user) => Task.Run(async () =>
    {
        using var answer = JsonDocument.Parse(await _http.GetStringAsync($"{Server.LoginUrl}?user={user}"));
        return answer.RootElement.GetProperty("token").GetString()!;
    }).GetAwaiter().GetResult();

    public string UrlFor(string user) => $"{Server.GameUrl}?jwt={LogIn(user)}";

    /// <summary>A correctly signed token whose expiry has passed, built the way the login endpoint signs.</summary>
    public static string ExpiredToken()
    {
        var claims = System.Buffers.Text.Base64Url.EncodeToString(
            JsonSerializer.SerializeToUtf8Bytes(new { uid = "1", name = "late", exp = DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeSeconds() }));
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(SigningKey), Encoding.ASCII.GetBytes(claims));
        return claims + "." + System.Buffers.Text.Base64Url.EncodeToString(signature);
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
