using Corvane.DevServer.Settings;

namespace Corvane.DevServer.Faults;

/// <summary>
/// Middleware in front of every endpoint: delays, fails, drops or corrupts the requests the settings
/// name. Bodies are buffered only for drops and corruption, and never for WebSocket upgrades.
/// </summary>
internal sealed class FaultInjection(RequestDelegate next, SettingsStore settings)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var rule = settings.Current.Faults.Claim(context.Request.Path.Value ?? "/");
        if (rule is null)
        {
            await next(context);
            return;
        }

        if (rule.DelayMs > 0)
            await Task.Delay(rule.DelayMs, context.RequestAborted);

        if (rule.Status is { } status)
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync($"injected fault {status}", context.RequestAborted);
            return;
        }

        if ((rule.Drop || rule.Corrupt is not null) && !context.WebSockets.IsWebSocketRequest)
        {
            await RewriteBody(context, rule);
            return;
        }

        await next(context);
    }

    private async Task RewriteBody(HttpContext context, FaultRule rule)
    {
        var original = context.Response.Body;
        using var buffer = new MemoryStream();
        context.Response.Body = buffer;
        try
        {
            await next(context);
        }
        finally
        {
            context.Response.Body = original;
        }

        var body = buffer.ToArray();
        if (rule.Drop)
        {
            // Promise the whole body, send half, then cut the connection: the client sees a response that ends early.
            context.Response.ContentLength = body.Length;
            await original.WriteAsync(body.AsMemory(0, body.Length / 2), context.RequestAborted);
            await original.FlushAsync(context.RequestAborted);
            context.Abort();
            return;
        }

        var corrupted = BodyFaults.Corrupt(body, rule.Corrupt!.Value);
        context.Response.ContentLength = corrupted.Length;
        await original.WriteAsync(corrupted, context.RequestAborted);
    }
}
