/*
 * Brings the data directory up to the content server's resource version: a coroutine reads the
 * remote files list, compares it with the stored one and downloads what differs. FilterFiles picks
 * the files, an OrderedDownload stores them, and OnUpdateAssets takes the results in list order
 * and reports progress. The new list and version are recorded after the last file has passed, so
 * an update cut short is taken up again at the next start. Ends that let the start go on invoke
 * the action; failures leave through Fail without it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Formats;

namespace Corvane;

public sealed partial class GameManager
{
    private const string AssetsFailure = "更新下载错误:";

    private IEnumerator OnUpdateAssets(Action? action)
    {
        _stageFailure = AssetsFailure;
        if (AppConst.AppStoreCheck || !AppConst.NeedUpdate)
        {
            Log.Info("此次启动禁止更新：debugMode:" + Flag(AppConst.DebugMode) + " appstorecheck:" + Flag(AppConst.AppStoreCheck)
                + " needupdate:" + Flag(AppConst.NeedUpdate));
            StartStages.Complete(StartStage.Update, "off for this start (store check or no update asked)");
            action?.Invoke();
            yield break;
        }
        if (string.IsNullOrEmpty(AppConst.WebUrl))
        {
            Log.Info("[+] WebURL 未配置，跳过更新");
            StartStages.Complete(StartStage.Update, "skipped: the check answer gave no web URL");
            action?.Invoke();
            yield break;
        }

        var subPath = AppConst.SubPath!;
        // The random number from 1 to 65534 (the upper bound is exclusive) varies the address
        // between starts, so a cache keyed by the full URL is unlikely to answer with an outdated
        // list.
        var listUrl = AppConst.WebUrl + FilesList.FileName(subPath) + "?v=" + Random.Shared.Next(1, 65535).ToString(CultureInfo.InvariantCulture);
        Log.Info("[+] Android(iOS)_files:" + listUrl);
        Notify(NotiConst.Progress, "0");
        Notify(NotiConst.Message, "检查版本...");
        string remoteText;
        using (var request = Fetch(listUrl))
        {
            yield return request;
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Error("更新files.txt失败");
                Fail(AssetsFailure + request.Error);
                yield break;
            }
            remoteText = request.Text;
        }
        Notify(NotiConst.Progress, "100");
        yield return null;

        var remoteLines = FilesList.SplitLines(remoteText);
        switch (FilesList.ParseRemoteHeader(remoteLines[0], out var header))
        {
            case ListHeaderStatus.TooFewFields:
                Fail("清单格式解析错误");
                yield break;
            case ListHeaderStatus.BadVersion:
                Fail("清单版本解析错误");
                yield break;
        }
        var recorded = AppDataUtil.GetString(DefaultData, "ResVersion");
        Log.Info("CDN版本:" + header.Version + " 本地版本:" + VersionRules.RecordedResVersion(recorded));
        // Strictly below: with 12 recorded, a remote 12 or 11 fetches nothing and 13 goes on. A
        // missing or unreadable record counts as 0, so a remote version of 1 or more starts the
        // update.
        if (!VersionRules.NeedsAssetUpdate(recorded, header.Version))
        {
            Log.Info("本地版本比较高，不需要更新，直接进入游戏。");
            StartStages.Complete(StartStage.Update, "nothing to fetch: the server has resource version " + header.Version
                + ", the device " + VersionRules.RecordedResVersion(recorded));
            action?.Invoke();
            yield break;
        }

        var bits = Application.ProcessBits;
        var dataPath = AppConst.AppDataPath!;
        // The whole list is checked before the first download. badRemote holds the malformed line
        // when parsing fails; when parsing succeeds, the right-hand side overwrites it with the
        // first entry that FirstUnwritableLine refuses, or with null when there is none.
        if (!FilesList.TryParseFiles(remoteLines, bits, out var newFiles, out var badRemote)
            || (badRemote = FirstUnwritableLine(newFiles, dataPath)) != null)
        {
            Fail("远程资源解析错误");
            Log.Error("error line:" + badRemote);
            yield break;
        }
        var localList = dataPath + FilesList.FileName(subPath);
        string[] localLines;
        try
        {
            // A missing list reads as no lines, which parse to an empty dictionary, so FilterFiles
            // then selects every remote file.
            localLines = File.Exists(localList) ? File.ReadAllLines(localList) : [];
        }
        catch (Exception e) when (FileStep.IsFileSystemFailure(e))
        {
            Fail("本地资源解析错误");
            Log.Error("error line:" + e.Message);
            yield break;
        }
        if (!FilesList.TryParseFiles(localLines, bits, out var oldFiles, out var badLocal))
        {
            Fail("本地资源解析错误");
            Log.Error("error line:" + badLocal);
            yield break;
        }

        var toFetch = FilterFiles(oldFiles, newFiles, out var total);
        Notify(NotiConst.Progress, "0");
        Notify(NotiConst.Message, string.Format(CultureInfo.InvariantCulture, "本次更新大小({0}), 请稍后...", Util.NumberString(total)));
        long finished = 0;
        // A release build takes the base from the list's header; other builds derive it from
        // WebUrl, so version 13 gives WebUrl followed by "v13/". Nothing is inserted between this
        // base and the file's CDN name.
        var downloadBase = MySDK.Publish == PublishSymbol.Release
            ? header.DownloadBase
            : AppConst.WebUrl + "v" + header.Version + "/";
        var retarget = AppDataUtil.GetDic<string, bool>(AppConst.RetargetFile, AppConst.RetargetKey, true)!;

        // Built in the order of toFetch, because the loop pairs download.Next() with urls[i] by
        // position.
        var urls = toFetch.Select(file => downloadBase + ContentDigest.CdnName(file.Name, file.Md5)).ToList();
        // Held until the iterator ends; a yield break runs the disposal too, so the failure exits
        // below also release the download.
        using var download = new OrderedDownload(toFetch, urls, dataPath);
        var budget = new FrameBudget();
        for (var i = 0; i < toFetch.Count; i++)
        {
            // The worker stores the file; here it is reported, in the order and with the texts of a file
            // fetched and written on its own.
            using var stored = download.Next();
            var file = stored.File;
            var request = stored.Request;
            var url = urls[i];
            var fileName = Path.GetFileName(file.Name);
            var before = finished;
            var lastProgress = 0f;
            // Waits a frame at a time until the item is settled and, if it was prepared, its
            // request is done as well. A failed preparation ends the wait without asking the
            // request.
            while (!stored.IsSettled || (stored.IsPrepared && !request.IsDone))
            {
                if (stored.IsPrepared && !request.IsDone && request.Progress != lastProgress)
                {
                    lastProgress = request.Progress;
                    // Progress counts bytes of the whole update: with 300 of 1000 finished and a
                    // 200-byte file half loaded, this reports (300 + 100) * 100 / 1000, shown as
                    // 40.00.
                    Notify(NotiConst.Progress, Percent(before + (int)(lastProgress * file.Size), total));
                    StartStages.Progress(StartStage.Update, before + (long)(lastProgress * file.Size), total);
                }
                yield return null;
            }
            stored.ThrowFault();
            if (stored.PrepareFailure != null)
            {
                FailDownload(file, fileName, url, stored.PrepareFailure);
                yield break;
            }
            finished += file.Size;
            Notify(NotiConst.Progress, Percent(finished, total));
            StartStages.Progress(StartStage.Update, finished, total);
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Error("更新filename失败:" + fileName + "|downloadUrl:" + url);
                Fail(AssetsFailure + request.Error);
                yield break;
            }
            // A corrupted or truncated answer is never written, let alone recorded as current.
            if (stored.Mismatch != null)
            {
                FailDownload(file, fileName, url, stored.Mismatch);
                yield break;
            }
            if (FileNames.MayRetarget(file.Name)) retarget.TryAdd(file.Name, true);
            if (AppConst.OneFilePerFrame || budget.IsSpent) yield return null;
            Log.Info("更新文件:" + dataPath + file.Name);
            if (stored.WriteFailure != null)
            {
                FailDownload(file, fileName, url, stored.WriteFailure);
                yield break;
            }
        }

        AppDataUtil.SetDic(AppConst.RetargetFile, AppConst.RetargetKey, retarget);
        Notify(NotiConst.Error, "");
        yield return WaitForEndOfFrame.Instance;
        // Replaced in one step, so a start cut short here finds the old list or the new one, never half of one.
        if (toFetch.Count > 0) FileStep.Run(localList, () => AppDataUtil.WriteReplacing(localList, Encoding.UTF8.GetBytes(remoteText)));
        // The version goes in after the list: if the start ends before this, the old number still
        // lies below the remote one and the update runs again, skipping files whose digests the
        // stored list already has.
        AppDataUtil.SetString(DefaultData, "ResVersion", header.Version.ToString(CultureInfo.InvariantCulture));
        AppDataUtil.SaveData(DefaultData);
        AppDataUtil.SaveData(AppConst.RetargetFile);
        StartStages.Complete(StartStage.Update, toFetch.Count + " files, " + StartStages.Bytes(total) + " fetched from " + downloadBase
            + " (resource version " + header.Version + ")");
        action?.Invoke();
    }

    /// <summary>
    /// Selects the remote files that the old list lacks or holds with another digest, in remote
    /// order, and sums their sizes. With one file unchanged and one new at 50 bytes, the result is
    /// the new file and size 50. Names found in oldFiles alone are not looked at, so they are
    /// neither returned nor removed.
    /// </summary>
    [Scripting.ScriptIgnore]
    public static List<DownloadFile> FilterFiles(
        IReadOnlyDictionary<string, DownloadFile> oldFiles, OrderedDictionary<string, DownloadFile> newFiles, out long size)
    {
        size = 0;
        var result = new List<DownloadFile>();
        foreach (var (name, file) in newFiles)
        {
            // The == here compares digests as ordinal text, so a line whose size alone changed
            // counts as unchanged.
            if (oldFiles.TryGetValue(name, out var old) && old == file) continue;
            result.Add(file);
            size += file.Size;
        }
        return result;
    }

    // Names come from the network: one that names no file, or one outside the data directory, refuses the list.
    private static string? FirstUnwritableLine(OrderedDictionary<string, DownloadFile> files, string dataPath)
    {
        foreach (var file in files.Values)
        {
            if (!FileNames.IsFileInside(dataPath, file.Name))
                return file.ToString();
        }
        return null;
    }

    /// <summary>A file that cannot be taken as downloaded stops the update like a failed request, naming the file.</summary>
    private void FailDownload(DownloadFile file, string fileName, string url, string reason)
    {
        Log.Error("更新filename失败:" + fileName + "|downloadUrl:" + url);
        Fail(AssetsFailure + file.Name + " " + reason);
    }

    private static string Flag(bool value) => value ? "True" : "False";

    // Files that are all empty still finish at 100.
    private static string Percent(long done, long total) =>
        (total == 0 ? 100d : (double)done * 100 / total).ToString("0.00", CultureInfo.InvariantCulture);
}
