/*
 * Starts a small web server for socket and HTTP tests, with one path that sends a fixed series of
 * WebSocket frames and one that answers after a long wait. InitializeAsync has to finish before
 * BaseUrl or WsUrl is used, because the port is known only once the server listens.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Corvane.Runtimes.Tests.Support;

/// <summary>
/// A Kestrel server on 127.0.0.1 for what the dev server never does: send binary and fragmented frames,
/// answer too slowly.
/// </summary>
public sealed class LoopbackServer : IAsyncLifetime
{
    public const string FragmentedText = "split|across three frames";

    private WebApplication _app = null!;

    public string BaseUrl { get; private set; } = "";

    public string WsUrl(string path) => "ws" + BaseUrl["http".Length..] + path;

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free port, which is read back from the server's addresses
        // after the start.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        builder.Services.AddRoutingCore();
        var app = _app = builder.Build();
        // Must come before the endpoints run, or the frames handler could not accept a socket.
        app.UseWebSockets();
        app.Map("/frames", SendMixedFramesAsync);
        app.MapGet("/slow", SlowAsync);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        BaseUrl = address.TrimEnd('/');
    }

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static async Task SendMixedFramesAsync(HttpContext context)
    {
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var stop = context.RequestAborted;
        await socket.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, stop);
        // The false flag leaves the message open, so this and the next send form one binary
        // message, "binary|dropped".
        await socket.SendAsync("bin"u8.ToArray(), WebSocketMessageType.Binary, false, stop);
        await socket.SendAsync("ary|dropped"u8.ToArray(), WebSocketMessageType.Binary, true, stop);
        var text = Encoding.UTF8.GetBytes(FragmentedText);
        // The cuts at bytes 5 and 12 give "split", "|across" and " three frames". The text is
        // ASCII, so no character is cut in two.
        await socket.SendAsync(text.AsMemory(0, 5), WebSocketMessageType.Text, false, stop);
        await socket.SendAsync(text.AsMemory(5, 7), WebSocketMessageType.Text, false, stop);
        await socket.SendAsync(text.AsMemory(12), WebSocketMessageType.Text, true, stop);
        await socket.SendAsync("last|frame"u8.ToArray(), WebSocketMessageType.Text, true, stop);
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", stop);
    }

    private static async Task SlowAsync(HttpContext context)
    {
        // The wait ends early when the client hangs up, so a timed-out request does not hold the
        // server for 30 seconds.
        await Task.Delay(TimeSpan.FromSeconds(30), context.RequestAborted);
        await context.Response.WriteAsync("too late");
    }
}
