using Corvane.Engine;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;
using Corvane.Runtimes.ChannelSdk;
using Corvane.TestSupport;

namespace Corvane.EndToEnd.Tests.Support;

/// <summary>
/// One emulated phone in a fresh temporary root, talking to a real dev server on loopback. Each
/// <see cref="Start"/> is a new run of the host on the same device, as when the game is started again:
/// a fresh engine, fresh constants and data-file cache, and the first scene with its entry component.
/// </summary>
public sealed class PipelineHost : IDisposable
{
    public const string FirstScene = """
        {
          "objects": [
            { "name": "Canvas", "children": [ { "name": "Windows", "children": [ { "name": "LoadingPanel", "children": [
              { "name": "Desc" }, { "name": "Slider" }, { "name": "Progress" },
              { "name": "Tip", "active": false, "children": [
                { "name": "TipTex" }, { "name": "ConfirmBtn" }, { "name": "CancelBtn", "children": [ { "name": "Text" } ] } ] } ] } ] } ] },
            { "name": "Main", "components": [ { "type": "GlobalGenerator" } ] }
          ]
        }
        """;

    private static readonly TimeSpan SettleTimeout = TimeSpan.FromSeconds(30);

    private readonly string _root = Directory.CreateTempSubdirectory("corvane-e2e-").FullName;
    private TestHost? _engine;

    public PipelineHost(RuntimePlatform platform = RuntimePlatform.Android, int bits = 64)
    {
        Device = new DeviceProfile(Path.Combine(_root, "device"), platform) { ProcessBits = bits };
        SubPath = platform == RuntimePlatform.IPhonePlayer ? "iOS" : "Android";
        ServerContent = Path.Combine(_root, "server");
        Directory.CreateDirectory(ServerContent);
        Server = DevServer.DevServer.StartAsync(new DevServer.DevServerOptions { ContentDirectory = ServerContent })
            .GetAwaiter().GetResult();
    }

    public DeviceProfile Device { get; }

    public string SubPath { get; }

    public DevServer.DevServer Server { get; }

    /// <summary>The dev server's content folder: one folder per device with "cdn/" and "config/".</summary>
    public string ServerContent { get; }

    public string JournalPath => Path.Combine(_root, "journal.txt");

    /// <summary>The lifecycle events the scripts noted, oldest first, across every start.</summary>
    public IReadOnlyList<string> Journal => File.Exists(JournalPath) ? File.ReadAllLines(JournalPath) : [];

    /// <summary>The platform folder of the data directory, as the host computes it.</summary>
    public string DataPath => Device.DataDirectory + "/" + SubPath + "/";

    public TestHost Engine => _engine ?? throw new InvalidOperationException("the host has not been started");

    public NotificationLog Notifications { get; private set; } = new();

    /// <summary>Set before each start; the flag is applied when the pipeline's start settings run.</summary>
    public bool LogFlag { get; set; } = true;

    /// <summary>Set before each start: seconds a pipeline request may stay without data.</summary>
    public float ReadTimeout { get; set; } = 15f;

    /// <summary>Set before each start: the strict pacing of copies and downloads.</summary>
    public bool OneFilePerFrame { get; set; }

    /// <summary>
    /// Set before each start: the account the dev channel SDK logs in without asking (a headless run has no
    /// login dialog), against this server's login endpoint; null leaves the SDK without an account service.
    /// </summary>
    public string? ChannelAccount { get; set; }

    /// <summary>Set before each start: the first scene (build index 0), loaded again by a restart.</summary>
    public string Scene { get; set; } = FirstScene;

    /// <summary>Set before each start: registers the scene's components beyond the host's own.</summary>
    public Action? RegisterSceneComponents { get; set; }

    public GameContent NewContent(long resVersion = 1) => new(SubPath, resVersion, JournalPath);

    /// <summary>
    /// Installs the package on the fresh device, with the expansion archive beside it if asked; the
    /// alterations change the package's or the archive's entries (by full entry name) before they are written.
    /// </summary>
    public void Install(GameContent content, string publishVersion = "1.00", bool expansionArchive = false,
        Action<Dictionary<string, byte[]>>? alterPackage = null, Action<Dictionary<string, byte[]>>? alterArchive = null)
    {
        var package = Path.Combine(_root, "package.zip");
        ContentWriter.WritePackage(package, content, publishVersion, alterPackage);
        Device.Install(package);
        if (expansionArchive)
            ContentWriter.WriteExpansionArchive(ExpansionArchivePath, content, alterArchive);
    }

    /// <summary>The package's entry name of a file of the platform folder.</summary>
    public string PackageEntry(string name) => "assets/" + SubPath + "/" + name;

    public string ExpansionArchivePath =>
        Device.ObbDirectory + "main." + Device.VersionCode + "." + Device.PackageId + ".obb";

    public void Publish(GameContent content) => ContentWriter.PublishCdn(ServerContent, content);

    public void PublishFilesList(string text) => ContentWriter.PublishFilesList(ServerContent, SubPath, text);

    public string PublishConfig(IReadOnlyDictionary<string, string> entries) =>
        ContentWriter.PublishConfig(ServerContent, SubPath, entries);

    /// <summary>The dev server's settings (check answer, faults); read again by the server on its next request.</summary>
    public void WriteServerSettings(string json) => File.WriteAllText(Path.Combine(ServerContent, "devserver.json"), json);

    public void Start()
    {
        EndRun();
        _engine = new TestHost();
        Application.ApplyProfile(Device);
        PointConstantsAtTheServer();
        AppDataUtil.RootDir = AppDataUtil.DefaultRootDir();
        HostComponents.Register();
        RegisterSceneComponents?.Invoke();
        Notifications = new NotificationLog();
        Controller.Instance.RegisterViewCommand(Notifications, NotificationLog.AllKinds);
        _engine.LoadScene(Scene);
    }

    /// <summary>Steps frames (real sockets answer in wall-clock time) until the scripts started or an error stopped the start.</summary>
    public void RunUntilSettled()
    {
        RealTime.StepUntil(() => GameManager.Started || Notifications.Error is not null, () => Engine.Step(),
            () => "the start neither finished nor failed; " + RealTime.LastLines(Engine.Logs, 15), SettleTimeout);
        Engine.Step(3);
    }

    /// <summary>One frame; real sockets answer in wall-clock time, so the frame leaves them a moment.</summary>
    public void StepWithSockets()
    {
        Engine.Step();
        Thread.Sleep(1);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, for 20 s at most.</summary>
    public void StepUntil(Func<bool> condition) =>
        RealTime.StepUntil(condition, () => Engine.Step(), () => RealTime.LastLines(Engine.Logs, 20), TimeSpan.FromSeconds(20));

    /// <summary>Starts the host and runs it until it settles.</summary>
    public void StartAndSettle()
    {
        Start();
        RunUntilSettled();
    }

    public string? Recorded(string key) => AppDataUtil.GetString("", key);

    public IReadOnlyCollection<string> RetargetList =>
        AppDataUtil.GetDic<string, bool>(AppConst.RetargetFile, AppConst.RetargetKey, false)?.Keys ?? (IReadOnlyCollection<string>)[];

    public int LogCount(string text) => Engine.Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The data-directory files the asset update wrote in the current run, by file name.</summary>
    public IReadOnlyList<string> UpdatedFiles =>
        [.. Engine.Logs.Where(l => l.Contains("更新文件:", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(DataPath, StringComparison.Ordinal) + DataPath.Length)..])];

    /// <summary>Every file under the temporary root, to compare before and after a start.</summary>
    public HashSet<string> SnapshotFiles() =>
        [.. Directory.EnumerateFiles(_root, "*", SearchOption.AllDirectories)];

    /// <summary>Files that appeared since the snapshot anywhere but in the device's data directory (the scripts' journal aside).</summary>
    public IReadOnlyList<string> WrittenOutsideData(HashSet<string> before) =>
        [.. SnapshotFiles().Where(f => !before.Contains(f) && f != JournalPath && !f.StartsWith(Device.DataDirectory + "/", StringComparison.Ordinal))];

    public void Dispose()
    {
        EndRun();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_root, recursive: true);
    }

    // The end of a process: the script state goes with it, no destruction hooks run.
    private void EndRun()
    {
        AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)?.Close();
        _engine?.Dispose();
        _engine = null;
    }

    // The rest of the constants start as in a fresh process: the engine host's reset put them back.
    private void PointConstantsAtTheServer()
    {
        AppConst.CheckUrl = Server.CheckUrl;
        AppConst.LogFlag = LogFlag;
        AppConst.ReadTimeout = ReadTimeout;
        AppConst.OneFilePerFrame = OneFilePerFrame;
        AppConst.RebuildPath();
        // In place before the first scene starts the SDK's initialisation, as the player does.
        if (ChannelAccount is not null)
        {
            ChannelSdkSettings.LoginUrl = Server.LoginUrl;
            ChannelSdkSettings.UserName = ChannelAccount;
        }
    }
}
