/*
 * Performs the version check that Awake starts: it reads the package's Config.txt into
 * AppConst.PubVer, asks the check service for this package's settings, and goes on to Init. PubVer
 * must be in place before Init, since extraction compares it with the recorded version. A failed
 * request or a refused answer ends the start through Fail.
 */
using System.Collections;
using Corvane.Engine;

namespace Corvane;

public sealed partial class GameManager
{
    private IEnumerator VerifyAppVersion()
    {
        _stageFailure = "读取本地Config失败:";
        var path = AppConst.AppContentUrl + "Config.txt";
        using (var request = Fetch(path))
        {
            yield return request;
            if (request.IsHttpError || request.IsNetworkError)
            {
                Log.Error("下载Config.txt 错误: " + path);
                Fail("读取本地Config失败:" + request.Error);
                yield break;
            }
            var text = request.Text;
            // An empty Config.txt is no failure: PubVer keeps the value it had.
            if (!string.IsNullOrEmpty(text))
            {
                Log.Info("PubVer:[" + text + "]");
                AppConst.PubVer = text;
            }
        }

        var url = AppConst.CheckUrl + "?game=" + AppConst.AppName + "&bundle=" + Uri.EscapeDataString(Application.Identifier)
            + "&node=" + MySDK.Node + "&device=" + AppConst.SubPath;
        Log.Info("web check url:" + url);
        // Switched between the two requests, so an exception caught by Guarded is shown with the
        // step it belongs to.
        _stageFailure = "读取CheckUrl失败:";
        using (var check = Fetch(url))
        {
            yield return check;
            if (check.IsNetworkError || check.IsHttpError)
            {
                Fail("读取CheckUrl失败:" + check.Error);
                yield break;
            }
            yield return WaitForEndOfFrame.Instance;
            if (!ParseChunkLine(check.Text))
            {
                Fail("读取CheckUrl失败:格式不正确.");
                yield break;
            }
        }
        // Reported before Init, because Init begins extraction, whose own stage report must come
        // later.
        StartStages.Complete(StartStage.Check, url + " answered; files from "
            + (string.IsNullOrEmpty(AppConst.WebUrl) ? "nowhere (no web URL)" : AppConst.WebUrl));
        Init();
    }

    [Scripting.ScriptIgnore]
    public bool ParseChunkLine(string? line)
    {
        if (CheckResponse.TryApply(line, Application.Version))
            return true;
        Log.Error("check service has no configuration for package " + Application.Identifier);
        return false;
    }

    [Scripting.ScriptIgnore]
    public void AssignLineArgs(string[] args) => CheckResponse.Assign(args, Application.Version);
}
