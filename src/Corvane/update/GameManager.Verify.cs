using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Web;

namespace Corvane;

public sealed partial class GameManager
{
    private IEnumerator VerifyAppVersion()
    {
        var path = AppConst.AppContentUrl + "Config.txt";
        using (var request = WebRequest.Get(path))
        {
            yield return request;
            if (request.IsHttpError || request.IsNetworkError)
            {
                Log.Error("下载Config.txt 错误: " + path);
                Notify(NotiConst.Error, "读取本地Config失败:" + request.Error);
                yield break;
            }
            var text = request.Text;
            if (!string.IsNullOrEmpty(text))
            {
                Log.Info("PubVer:[" + text + "]");
                AppConst.PubVer = text;
            }
        }

        var url = AppConst.CheckUrl + "?game=" + AppConst.AppName + "&bundle=" + Uri.EscapeDataString(Application.Identifier)
            + "&node=" + MySDK.Node + "&device=" + AppConst.SubPath;
        Log.Info("web check url:" + url);
        using (var check = WebRequest.Get(url))
        {
            yield return check;
            if (check.IsNetworkError || check.IsHttpError)
            {
                Notify(NotiConst.Error, "读取CheckUrl失败:" + check.Error);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
            if (!ParseChunkLine(check.Text))
            {
                Notify(NotiConst.Error, "读取CheckUrl失败:格式不正确.");
                yield break;
            }
        }
        Init();
    }

    [Scripting.ScriptIgnore]
    public bool ParseChunkLine(string? line)
    {
        if (!CheckResponse.TryParse(line, out var fields))
        {
            Log.Error("check service has no configuration for package " + Application.Identifier);
            return false;
        }
        AssignLineArgs(fields);
        return true;
    }

    [Scripting.ScriptIgnore]
    public void AssignLineArgs(string[] args) => CheckResponse.Assign(args, Application.Version);
}
