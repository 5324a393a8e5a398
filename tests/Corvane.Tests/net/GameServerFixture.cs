using System.Text.Json;
using Corvane.DevServer;

namespace Corvane.Tests.Net;

/// <summary>The dev server on loopback with a known signing key; shared by a test class.</summary>
public sealed class GameServerFixture : IDisposable
{
    public const string SigningKey = "the host tests' signing key, 32 bytes or more";

    private readonly string _content = Directory.CreateTempSubdirectory("corvane-net-").FullName;
    private readonly HttpClient _http = new();

    public GameServerFixture() =>
        Server = Task.Run(() => Corvane.DevServer.DevServer.StartAsync(new DevServerOptions { ContentDirectory = _content, SigningKey = SigningKey }))
            .GetAwaiter().GetResult();

    public Corvane.DevServer.DevServer Server { get; }

    /// <summary>"127.0.0.1:port", the bare address scripts hand to SendConnect.</summary>
    public string HostAndPort => new Uri(Server.BaseUrl).Authority;

    /// <summary>Logs <paramref name="user"/> in at the login endpoint and returns the signed token.</summary>
    public string LogIn(string user) => Task.Run(async () =>
    {
        using var answer = JsonDocument.Parse(await _http.GetStringAsync($"{Server.LoginUrl}?user={user}"));
        return answer.RootElement.GetProperty("token").GetString()!;
    }).GetAwaiter().GetResult();

    public void Dispose()
    {
        Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        _http.Dispose();
        Directory.Delete(_content, recursive: true);
    }
}
