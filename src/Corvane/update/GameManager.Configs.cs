/*
 * Refreshes the configuration files, then runs the asset update and hands the start over to the
 * scripts. OnUpdateConfigs lets VersionRules decide, downloads the package and has UnpackConfigs
 * unpack it on a worker, whose error count and first file-system failure decide what is recorded
 * and whether Fail is called. OnUpdateResource passes OnResourceInited to the asset update, which
 * invokes it once the files are stored or the update is skipped; that leads to OnInitialize and
 * the Lua entry point.
 */
using System.Collections;
using Corvane.Engine;

namespace Corvane;

public sealed partial class GameManager
{
    private const string ConfigsFailure = "更新配置文件失败:";

    private IEnumerator OnUpdateResource()
    {
        yield return OnUpdateConfigs();
        yield return OnUpdateAssets(OnResourceInited);
    }

    private IEnumerator OnUpdateConfigs()
    {
        _stageFailure = ConfigsFailure;
        var target = AppConst.AppDataPath + "Configs/";
        var refresh = VersionRules.ConfigRefreshFor(Directory.Exists(target), AppConst.AppStoreCheck, AppConst.ConfigMd5,
            AppConst.ConfigUrl, AppDataUtil.GetString(AppConst.ConfigFile, AppConst.ConfigKey));
        if (refresh == ConfigRefresh.NotNeeded)
        {
            Log.Info("[不需要更新配置]");
            StartStages.Complete(StartStage.Configs, "not needed");
            yield break;
        }
        if (refresh == ConfigRefresh.Current)
        {
            Log.Info("[最新配置]");
            StartStages.Complete(StartStage.Configs, "package " + AppConst.ConfigMd5 + " is current");
            yield break;
        }

        var url = AppConst.ConfigUrl + AppConst.ConfigMd5;
        Log.Info("[+] 请求最新配置文件[" + url + "]");
        byte[] package;
        using (var request = Fetch(url))
        {
            yield return request;
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Info("[-] 更新配置文件失败");
                // A failed download does not fail the start: the recorded package stays untouched
                // and the stage completes, so the asset update follows with whatever configuration
                // is present.
                StartStages.Complete(StartStage.Configs, "kept: " + url + " could not be fetched (" + request.Error + ")");
                yield break;
            }
            package = request.Data;
        }

        Log.Info("下载配置完成");
        // Unpacking and file writes stay off the frame loop, which polls once a frame; reading
        // Result after IsCompleted does not block.
        var unpack = Task.Run(() => UnpackConfigs(package, target));
        while (!unpack.IsCompleted) yield return null;
        var (errors, fileFailure) = unpack.Result;
        if (errors == 0)
        {
            // Recorded after an unpack without errors, since ConfigRefreshFor compares this value
            // at the next start; recording a partial one would let it pass as Current.
            AppDataUtil.SetString(AppConst.ConfigFile, AppConst.ConfigKey, AppConst.ConfigMd5);
            AppDataUtil.SaveData(AppConst.ConfigFile, true);
            Log.Info("[+] 完成配置.");
            StartStages.Complete(StartStage.Configs, "unpacked package " + AppConst.ConfigMd5);
        }
        else
        {
            Log.Error("[-] 更新失败的配置文件" + errors + "个.");
            StartStages.Complete(StartStage.Configs, errors + " files of package " + AppConst.ConfigMd5 + " failed to unpack");
        }
        // A damaged package only waits for the next one; a device that cannot hold the files stops the start.
        if (fileFailure != null)
        {
            Fail(ConfigsFailure + fileFailure);
            yield break;
        }
        yield return null;
    }

    /// <summary>Worker side of the configuration refresh: the number of failures, and the first the file system caused.</summary>
    private static (int Errors, string? FileFailure) UnpackConfigs(byte[] package, string target)
    {
        var errors = 0;
        string? fileFailure = null;
        var buffer = new byte[4096];
        using var zip = new ZipEntryReader(new MemoryStream(package));
        while (true)
        {
            ZipLocalEntry? entry;
            try
            {
                entry = zip.Next();
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                // With no entry to go on from, the loop ends here. This counts as one more error,
                // so two files that failed earlier give 3.
                return (errors + 1, fileFailure);
            }
            if (entry is not { } file) return (errors, fileFailure);
            if (file.IsDirectory) continue;
            try
            {
                // Entry names come from the network: a name that leaves the folder is refused.
                var path = ZipUtility.ResolveEntryPath(target, file.Name);
                Log.Info("[+] 更新配置文件:" + path);
                ZipUtility.WriteEntry(zip, path, buffer);
            }
            catch (Exception e)
            {
                errors++;
                Log.Error(e.Message);
                // The first message is kept. An EndOfStreamException from a truncated entry adds
                // to errors but not here, so it does not lead to Fail.
                if (FileStep.IsFileSystemFailure(e)) fileFailure ??= e.Message;
            }
        }
    }

    private void OnResourceInited()
    {
        // A script error in the hand-over is the scripts' own: reported as one, never as a failed update.
        _stageFailure = null;
        ResManager?.Initialize();
        OnInitialize();
    }

    private void OnInitialize()
    {
        var lua = LuaManager!;
        // InitStart comes before the call into Lua, and Started is set after both, so an exception
        // on the way leaves it unset.
        lua.InitStart();
        lua.CallFunction(ScriptEntryPoints.GameOnInitOK.Name);
        NetManager?.OnInit();
        Started = true;
        StartStages.Complete(StartStage.Scripts, "started");
    }
}
