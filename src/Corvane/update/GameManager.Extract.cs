/*
 * Rebuilds the data directory from the packaged resources when the publish version or a missing
 * folder calls for it, then passes on to OnUpdateResource. CheckExtractResource starts one guarded
 * routine; BeginExtraction decides whether work is needed and empties the directory first. The
 * files then arrive by one of three routes: copied one by one on iOS, unpacked from an expansion
 * archive by a worker task, or fetched from the package by request. Each route reads the files
 * list, refuses it when a name leads outside the data directory, and ends in RecordVersions, so
 * the versions are recorded only after the files are in place.
 */
using System.Collections;
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.Formats;
using Corvane.Engine.Web;

namespace Corvane;

public sealed partial class GameManager
{
    private const string DefaultData = "";
    private const string ExtractionFailure = "资源加速错误:";

    [Scripting.ScriptIgnore]
    public void CheckExtractResource()
    {
        var scripts = FileNames.ScriptFolder(Application.ProcessBits);
        var dataPath = AppConst.AppDataPath!;
        // True as soon as one of the three is missing: the data directory, the script folder for
        // this process's bitness, or the files list. A directory holding only the other bitness's
        // scripts is therefore rebuilt too. Paths are joined by plain concatenation, so the
        // separator must already be in the parts.
        var force = !(Directory.Exists(dataPath)
            && Directory.Exists(dataPath + scripts)
            && File.Exists(dataPath + FilesList.FileName(AppConst.SubPath!)));
        // Neither routine has run a line yet at this point: an iterator's body starts when Guarded
        // first advances it, so an exception from its first step is caught as well.
        StartRoutine(Guarded(Application.Platform == RuntimePlatform.IPhonePlayer
            ? ExtractResourceIOS(force)
            : ExtractResourceGeneral(force)));
    }

    /// <summary>The common beginning: true when the data directory must be rebuilt (it has been emptied then).</summary>
    private bool BeginExtraction(string platform, bool force, out string current, string sourceLine)
    {
        // Set before anything else here can throw, since Guarded puts this text before the message
        // of an exception it catches.
        _stageFailure = ExtractionFailure;
        var recorded = AppDataUtil.GetString(DefaultData, "PubVersion");
        // PubVer can hold the whole text of Config.txt, so surrounding blanks and line breaks are
        // cut before the value is logged and later recorded. It is set before the decision, so the
        // caller has it on either result.
        current = AppConst.PubVer.Trim();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} 发布版本:{1}, 记录的版本:{2}, force:{3}", platform, current, recorded, force));
        if (!VersionRules.NeedsExtraction(!force, recorded, AppConst.PubVer))
        {
            StartStages.Complete(StartStage.Extract, "not needed: the data folder holds publish version " + current);
            return false;
        }

        Log.Info(sourceLine);
        var dataPath = AppConst.AppDataPath!;
        // The whole directory goes, not just the listed files, so nothing of an earlier version
        // survives under a name the new list no longer has.
        FileStep.Run(dataPath, () =>
        {
            if (Directory.Exists(dataPath)) Directory.Delete(dataPath, true);
            Directory.CreateDirectory(dataPath);
        });
        AppDataUtil.DeleteFile(AppConst.RetargetFile);
        AppDataUtil.DeleteFile(AppConst.ConfigFile);
        return true;
    }

    private IEnumerator ExtractResourceIOS(bool force)
    {
        var dataPath = AppConst.AppDataPath!;
        var source = AppConst.AppContentPath!;
        if (!BeginExtraction("iOS", force, out var current, "从" + source + "加速到" + dataPath))
        {
            // Having nothing to extract does not end the start: the chain goes on with the update,
            // just as RecordVersions does after a rebuild.
            yield return OnUpdateResource();
            yield break;
        }

        var listName = FilesList.FileName(AppConst.SubPath!);
        var target = dataPath + listName;
        if (File.Exists(target)) File.Delete(target);
        // A package without its list cannot be read at all: reported as an unreadable list, not left to hang.
        var copied = File.Exists(source + listName);
        if (copied) FileStep.Run(target, () => File.Copy(source + listName, target));
        yield return null;

        var lines = copied ? File.ReadAllLines(target) : [];
        if (!FilesList.TryReadPackagedVersion(lines, out var resVersion) || RefusedPackagedName(lines))
        {
            Fail("更新下载错误");
            yield break;
        }
        Notify(NotiConst.Message, "游戏资源加速中(不消耗流量)");
        var budget = new FrameBudget();
        for (var i = 1; i < lines.Length; i++)
        {
            var name = FilesListFormat.NameOf(lines[i]);
            // Names that are not plain data are left in the package; only the archive route notes
            // them, in the retarget dictionary.
            if (!FileNames.IsPlainData(name)) continue;
            var file = dataPath + name;
            FileStep.Run(file, () => Directory.CreateDirectory(Path.GetDirectoryName(file)!));
            // A name listed twice finds its file already there. It is kept, because File.Copy
            // without overwrite would throw.
            if (!File.Exists(file))
            {
                if (!File.Exists(source + name))
                {
                    Fail("资源加速失败,请重试!");
                    Log.Error("infile:" + source + name);
                    yield break;
                }
                FileStep.Run(file, () => File.Copy(source + name, file));
            }
            Notify(NotiConst.Progress, Percent(i, lines.Length));
            if (AppConst.OneFilePerFrame ? i % 10 == 0 : budget.IsSpent) yield return null;
        }
        yield return RecordVersions(resVersion, current);
    }

    private IEnumerator ExtractResourceGeneral(bool force)
    {
        var dataPath = AppConst.AppDataPath!;
        var source = AppConst.AppContentUrl!;
        if (!BeginExtraction("General", force, out var current, "[+] 从" + source + "加速到" + dataPath))
        {
            yield return OnUpdateResource();
            yield break;
        }

        var archive = ExpansionArchivePath();
        // A null path (not Android, or another folder layout) and an archive that does not exist
        // both lead to the package.
        if (archive != null && File.Exists(archive))
            yield return ExtractArchive(archive, current);
        else
            yield return CopyFromPackage(source, current);
    }

    private IEnumerator CopyFromPackage(string source, string current)
    {
        var dataPath = AppConst.AppDataPath!;
        var listName = FilesList.FileName(AppConst.SubPath!);
        var listPath = dataPath + listName;
        if (File.Exists(listPath)) File.Delete(listPath);
        using (var request = Fetch(source + listName))
        {
            yield return request;
            // A failed request is only logged here. No list file is written then, so the lines
            // below are empty and the version test ends the stage.
            if (request.IsNetworkError || request.IsHttpError) Log.Error(request.Error ?? "");
            else FileStep.Run(listPath, () => File.WriteAllBytes(listPath, request.Data));
        }

        // Lines of the other bitness's script folder are dropped before any use, so those files
        // are neither fetched nor counted in the progress.
        var other = FileNames.OtherScriptFolder(Application.ProcessBits);
        var lines = File.Exists(listPath)
            ? File.ReadAllLines(listPath).Where(l => !l.StartsWith(other, StringComparison.Ordinal)).ToArray()
            : [];
        if (!FilesList.TryReadPackagedVersion(lines, out var resVersion) || RefusedPackagedName(lines))
        {
            Fail("资源加速错误");
            yield break;
        }
        Notify(NotiConst.Message, "游戏资源加速中(不消耗流量)");
        // Holds list indices rather than names, so progress is still measured against the whole
        // list although only some lines are fetched.
        var copies = new List<int>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (FileNames.IsPlainData(FilesListFormat.NameOf(lines[i]))) copies.Add(i);
        }
        // The URLs stand in the order of copies, and the loop takes exactly one request per index;
        // a skipped or extra Next would write a body under another file's name. Leaving the
        // routine early disposes the requests sent ahead but not taken.
        using var fetch = new OrderedFetch<WebRequest>([.. copies.Select(i => source + FilesListFormat.NameOf(lines[i]))], url => new WebRequest(url));
        var budget = new FrameBudget();
        foreach (var i in copies)
        {
            var name = FilesListFormat.NameOf(lines[i]);
            var file = dataPath + name;
            FileStep.Run(file, () => Directory.CreateDirectory(Path.GetDirectoryName(file)!));
            using var request = fetch.Next();
            while (!request.IsDone) yield return null;
            if (request.IsNetworkError || request.IsHttpError)
            {
                Fail("资源加速失败,请重试!");
                Log.Error("infile:" + source + name);
                yield break;
            }
            FileStep.Run(file, () => File.WriteAllBytes(file, request.Data));
            Notify(NotiConst.Progress, Percent(i, lines.Length));
            if (AppConst.OneFilePerFrame ? i % 10 == 0 : budget.IsSpent) yield return null;
        }
        yield return RecordVersions(resVersion, current);
    }

    private IEnumerator ExtractArchive(string archive, string current)
    {
        var dataPath = AppConst.AppDataPath!;
        Log.Info("use obb:" + archive);
        var callback = new ArchiveUnzipCallback();
        // Unpacking runs off the main thread, so this routine only polls the callback once per
        // frame and leaves the view responsive.
        var task = Task.Run(() => ZipUtility.Unzip(archive, dataPath, null, callback));
        Notify(NotiConst.Message, "游戏资源加速中(不消耗流量)");
        while (!callback.IsCompleted)
        {
            // A worker that fails before the end never completes: count that as a failed entry.
            if (callback.Error || task.IsFaulted || task.IsCanceled)
            {
                while (!task.IsCompleted) yield return null;
                // Read only after the task has ended, because Exception stays null until then. It
                // is also null when an entry was reported as failed but the worker itself returned
                // normally; then the bare error text is shown.
                var failure = task.Exception?.GetBaseException();
                if (failure != null) Log.Error(failure.Message);
                // A damaged archive is the archive's fault; a file the device cannot write is named.
                Fail(failure != null && FileStep.IsFileSystemFailure(failure) ? "解压错误:" + failure.Message : "解压错误");
                yield break;
            }
            Notify(NotiConst.Progress, (callback.Percent() * 100).ToString("#0.00", CultureInfo.InvariantCulture));
            yield return null;
        }
        // The callback reports completion slightly before the worker returns. Waiting here covers
        // that gap, and rethrows a failure that came after it, which Guarded then reports.
        task.Wait();

        // The archive is unpacked whole, so the other bitness's scripts are removed afterwards
        // instead of being filtered out as in CopyFromPackage.
        var otherFolder = dataPath + FileNames.OtherScriptFolder(Application.ProcessBits).TrimEnd('/');
        if (Directory.Exists(otherFolder)) Directory.Delete(otherFolder, true);

        var listPath = dataPath + FilesList.FileName(AppConst.SubPath!);
        var lines = File.Exists(listPath) ? File.ReadAllLines(listPath) : [];
        if (!FilesList.TryReadPackagedVersion(lines, out var resVersion) || RefusedPackagedName(lines))
        {
            Fail("资源加速错误");
            yield break;
        }
        var retarget = AppDataUtil.GetDic<string, bool>(AppConst.RetargetFile, AppConst.RetargetKey, true)!;
        for (var i = 1; i < lines.Length; i++)
        {
            var name = FilesListFormat.NameOf(lines[i]);
            // TryAdd leaves an entry that is already present as it is, so a repeated name does no
            // harm.
            if (!FileNames.IsPlainData(name)) retarget.TryAdd(name, true);
        }
        AppDataUtil.SetDic(AppConst.RetargetFile, AppConst.RetargetKey, retarget);
        AppDataUtil.SaveData(AppConst.RetargetFile);
        yield return null;
        yield return RecordVersions(resVersion, current);
    }

    // Packaged names are read and written under the data directory like downloaded ones, so they pass the same test.
    private static bool RefusedPackagedName(string[] lines)
    {
        var dataPath = AppConst.AppDataPath!;
        for (var i = 1; i < lines.Length; i++)
        {
            var name = FilesListFormat.NameOf(lines[i]);
            // Blank names, such as that of an empty last line, are passed over rather than
            // refused. The first name outside the directory refuses the whole list.
            if (name.Trim().Length > 0 && !FileNames.IsFileInside(dataPath, name))
            {
                Log.Error("error line:" + lines[i]);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The last step of each successful route. The publish version saved here is what
    /// BeginExtraction compares at the next start, so calling this before the files are complete
    /// would let a partial directory pass as current.
    /// </summary>
    private IEnumerator RecordVersions(string resVersion, string pubVersion)
    {
        AppDataUtil.SetString(DefaultData, "ResVersion", resVersion);
        AppDataUtil.SetString(DefaultData, "PubVersion", pubVersion);
        AppDataUtil.SaveData(DefaultData);
        StartStages.Complete(StartStage.Extract, "rebuilt " + AppConst.AppDataPath + " from the package (publish version "
            + pubVersion + ", resource version " + resVersion + ")");
        yield return OnUpdateResource();
    }

    /// <summary>
    /// The store's expansion archive: "main.&lt;version code&gt;.&lt;id&gt;.obb" under the "Android/obb/&lt;id&gt;"
    /// folder next to the data folder "Android/data/&lt;id&gt;/files". Null where the layout has no such folder.
    /// </summary>
    private static string? ExpansionArchivePath()
    {
        if (Application.Platform != RuntimePlatform.Android) return null;
        var id = Application.Identifier;
        var data = Application.PersistentDataPath;
        // Steps back over the id and the 12 characters of "/data/" and "/files". For
        // "/sd/Android/data/com.x/files" (28 characters) and id "com.x", cut is 28 - 12 - 5 = 11,
        // the slash before "data"; with version code 7 the result is
        // "/sd/Android/obb/com.x/main.7.com.x.obb".
        var cut = data.Length - 12 - id.Length;
        if (cut < 0) return null;
        var slash = data.LastIndexOf('/', cut);
        if (slash < 0) return null;
        return data[..slash] + "/obb/" + id + "/main." + Application.VersionCode + "." + id + ".obb";
    }

    /// <summary>
    /// Callers pass a list index, at most count - 1, so 100.00 is not reached: index 199 of 200
    /// gives "99.50". The cast keeps the division from being done in integers.
    /// </summary>
    private static string Percent(int index, int count) =>
        ((float)index * 100 / count).ToString("#0.00", CultureInfo.InvariantCulture);

    /// <summary>Progress of the expansion archive's unpacking, written by the worker and read once per frame.</summary>
    private sealed class ArchiveUnzipCallback : IUnzipCallback
    {
        /// <summary>
        /// Both longs go through Interlocked, because a 32-bit process may otherwise read half of
        /// an old value and half of a new one, and C# does not allow volatile on a long.
        /// </summary>
        private long _count;
        private long _size;
        private volatile bool _error;
        private volatile bool _completed;

        public bool Error => _error;

        public bool IsCompleted => _completed;

        public void OnUnzipBefore(long size)
        {
            Interlocked.Exchange(ref _count, 0);
            Interlocked.Exchange(ref _size, size);
            _completed = false;
        }

        public bool OnPreUnzipEntry(UnzipEntry entry) => true;

        public void OnPostUnzipEntry(UnzipEntry entry, bool result)
        {
            // The flag is not cleared again, so one failed entry marks the whole run; each
            // extraction makes a new callback. The entry's size is counted even when it failed.
            if (!result) _error = true;
            Interlocked.Add(ref _count, entry.Size);
        }

        public void OnUnzipAfter() => _completed = true;

        // Before the worker has announced the total there is nothing to show yet.
        public float Percent()
        {
            // A fraction, not a percentage: 50 of 200 bytes gives 0.25, which ExtractArchive
            // multiplies by 100.
            var size = Interlocked.Read(ref _size);
            return size == 0 ? 0f : (float)Interlocked.Read(ref _count) / size;
        }
    }
}
