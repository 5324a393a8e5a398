using Corvane.Engine;
using Corvane.Runtimes.Web;
using Corvane.Scripting;

namespace Corvane;

public sealed partial class NetworkManager
{
    private static readonly TimeSpan HttpReadTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// GETs <paramref name="url"/> (which carries a query already) with a cache breaker; <paramref name="func"/>
    /// gets (status, body) on a later frame, or (404, the failure text) when no answer came.
    /// </summary>
    public void HttpRead(string url, ScriptFunction func)
    {
        WebLog.Level = WebLogLevel.Error;
        var address = url + "&v=" + Random.Shared.Next(1, 11111);
        HttpGetRequest request;
        try
        {
            request = new HttpGetRequest(address, (_, response) => FinishHttpRead(url, func, response));
        }
        catch (ArgumentException)
        {
            // An address that is no http(s) URL gets the same answer as one that cannot be reached.
            MainThread.Post(() => FinishHttpRead(url, func, null));
            return;
        }
        request.ConnectTimeout = HttpReadTimeout;
        request.Timeout = HttpReadTimeout;
        request.Send();
    }

    private static void FinishHttpRead(string url, ScriptFunction? func, HttpGetResponse? response)
    {
        if (ScriptFunction.IsNullOrDead(func)) return;
        try
        {
            if (response != null)
            {
                Log.Info(string.Format("HttpRead: status:{0}, {1}", response.StatusCode, response.Text));
                func!.Call(response.StatusCode, response.Text);
            }
            else
            {
                func!.Call(404, string.Format("url[{0}]请求失败，无法连接到服务器.", url));
            }
        }
        finally
        {
            func!.Release();
        }
    }
}
