using System.Collections;
using Corvane.Engine;
using Corvane.Engine.Web;
using ICSharpCode.SharpZipLib.Zip;

namespace Corvane;

public sealed partial class GameManager
{
    private IEnumerator OnUpdateResource()
    {
        yield return OnUpdateConfigs();
        yield return OnUpdateAssets(OnResourceInited);
    }

    private IEnumerator OnUpdateConfigs()
    {
        var target = AppConst.AppDataPath + "Configs/";
        if (Directory.Exists(target))
        {
            if (AppConst.AppStoreCheck || string.IsNullOrEmpty(AppConst.ConfigMd5) || string.IsNullOrEmpty(AppConst.ConfigUrl))
            {
                Log.Info("[不需要更新配置]");
                yield break;
            }
            if (AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey) == AppConst.ConfigMd5)
            {
                Log.Info("[最新配置]");
                yield break;
            }
        }

        var url = AppConst.ConfigUrl + AppConst.ConfigMd5;
        Log.Info("[+] 请求最新配置文件[" + url + "]");
        byte[] package;
        using (var request = WebRequest.Get(url))
        {
            yield return request;
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Info("[-] 更新配置文件失败");
                yield break;
            }
            package = request.Data;
        }

        Log.Info("下载配置完成");
        var unpack = Task.Run(() => UnpackConfigs(package, target));
        while (!unpack.IsCompleted) yield return null;
        var errors = unpack.Result;
        if (errors == 0)
        {
            AppDataUtil.SetString(AppConst.ConfigFile, AppConst.ConfigKey, AppConst.ConfigMd5);
            AppDataUtil.SaveData(AppConst.ConfigFile, true);
            Log.Info("[+] 完成配置.");
        }
        else
        {
            Log.Error("[-] 更新失败的配置文件" + errors + "个.");
        }
        yield return null;
    }

    /// <summary>Worker side of the configuration refresh: returns the number of failures.</summary>
    private static int UnpackConfigs(byte[] package, string target)
    {
        var errors = 0;
        var buffer = new byte[4096];
        using var zip = new ZipInputStream(new MemoryStream(package));
        while (true)
        {
            ZipEntry? entry;
            try
            {
                entry = zip.GetNextEntry();
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                return errors + 1;
            }
            if (entry == null) return errors;
            if (entry.IsDirectory) continue;
            try
            {
                // Entry names come from the network: a name that leaves the folder is refused.
                var path = ZipUtility.ResolveEntryPath(target, entry.Name);
                Log.Info("[+] 更新配置文件:" + path);
                ZipUtility.WriteEntry(zip, path, buffer);
            }
            catch (Exception e)
            {
                errors++;
                Log.Error(e.Message);
            }
        }
    }

    private void OnResourceInited()
    {
        ResManager?.Initialize();
        OnInitialize();
    }

    private void OnInitialize()
    {
        var lua = LuaManager!;
        lua.InitStart();
        lua.CallFunction("Game.OnInitOK");
        NetManager?.OnInit();
        Started = true;
    }
}
