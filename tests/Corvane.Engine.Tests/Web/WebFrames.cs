using System.Diagnostics;
using Corvane.Engine.Testing;

namespace Corvane.Engine.Tests.Web;

/// <summary>Steps frames while real sockets and files do their work on the wall clock.</summary>
internal static class WebFrames
{
    public static void StepUntil(TestHost host, Func<bool> condition, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException("condition not reached within " + timeoutMs + " ms");
            host.Step();
            Thread.Sleep(1);
        }
    }

    public static Corvane.Engine.Web.WebRequest Done(TestHost host, Corvane.Engine.Web.WebRequest request)
    {
        StepUntil(host, () => request.IsDone);
        return request;
    }
}
