using Corvane.Engine.Testing;
using Corvane.TestSupport;

namespace Corvane.Engine.Tests.Web;

/// <summary>A request stepped to its end while its socket or file does its work on the wall clock.</summary>
internal static class WebFrames
{
    public static Corvane.Engine.Web.WebRequest Done(TestHost host, Corvane.Engine.Web.WebRequest request)
    {
        RealTime.StepUntil(host, () => request.IsDone);
        return request;
    }
}
