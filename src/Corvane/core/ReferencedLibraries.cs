using System.Net.Http;
using System.Net.WebSockets;
using System.Reflection;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane;

/// <summary>
/// Maps, before the first start, every library that the libraries each start calls into (HTTP, web socket,
/// zip) reference. The runtime maps a library when code using it is first compiled. A method called often is
/// compiled again, optimised, by a background thread after some tens of calls, and the callees it inlines
/// map their libraries then: at an arbitrary later restart, each holding file handles for good. Mapped here,
/// the process holds the same handles from its first start on.
/// </summary>
public static class ReferencedLibraries
{
    public static void Map()
    {
        foreach (var user in (ReadOnlySpan<Assembly>)[typeof(SocketsHttpHandler).Assembly, typeof(ClientWebSocket).Assembly, typeof(ZipFile).Assembly])
        {
            foreach (var referenced in user.GetReferencedAssemblies())
                Assembly.Load(referenced);
        }
    }
}
