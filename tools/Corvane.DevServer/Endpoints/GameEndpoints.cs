using System.Net.WebSockets;
using Corvane.DevServer.Game;
using Corvane.DevServer.Tokens;

namespace Corvane.DevServer.Endpoints;

/// <summary>
/// The game server: a WebSocket at GET /ws?jwt=&lt;token&gt;. A missing, forged or expired token is refused
/// after the upgrade, with a policy-violation close whose reason names the problem, so a client sees why.
/// </summary>
internal static class GameEndpoints
{
    public const string Path = "/ws";

    public static IEndpointRouteBuilder MapGameEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.Map(Path, Serve);
        return routes;
    }

    private static async Task<IResult> Serve(HttpContext context, TokenSigner signer, GameRoom room, TimeProvider clock)
    {
        if (!context.WebSockets.IsWebSocketRequest)
            return Results.Text("WebSocket requests only", statusCode: StatusCodes.Status400BadRequest);

        var tokens = context.Request.Query["jwt"];
        var check = tokens.Count > 1 ? TokenCheck.Invalid : signer.Verify(tokens.Count == 1 ? tokens[0] : null, clock.GetUtcNow());
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var stopping = context.RequestAborted;
        if (!check.IsValid)
        {
            await RefuseAsync(socket, check.Reason, stopping);
            return Results.Empty;
        }
        await room.RunAsync(new GameSession(socket, check.Claims!), stopping);
        return Results.Empty;
    }

    private static async Task RefuseAsync(WebSocket socket, string reason, CancellationToken stopping)
    {
        try
        {
            // Waits for the client's answer to the close, so the reason is not cut off by a reset.
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(stopping);
            patience.CancelAfter(TimeSpan.FromSeconds(5));
            await socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, reason, patience.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
    }
}
