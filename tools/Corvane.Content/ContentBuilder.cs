/*
 * Runs one build in memory and brings the output folder up to date in a single step at the end.
 * Bundles, scripts and configs are first gathered in a PlatformFolder; the files list, the
 * package, the optional expansion archive and the cdn copies are then derived from that finished
 * set and collected in an OutputTree. The set has to be complete before the files list is made,
 * since a file added later would be missing from it. A BuildException before the commit leaves the
 * files of an earlier build as they were.
 */
using System.Text;
using Corvane.Content.Output;
using Corvane.Content.Sources;
using Corvane.Engine;
using Corvane.Engine.Formats;

namespace Corvane.Content;

/// <summary>
/// One build of a game's sources for one platform, into "&lt;out&gt;/&lt;platform&gt;/": the platform folder's files
/// (bundles, manifest bundle, Lua64/, Lua32/, Configs/, the files list, Config.txt), "package/" (the emulated
/// package archive; on iOS also the unpacked app content), "obb/" (the expansion archive, on request),
/// "config/&lt;md5&gt;.zip" (the configuration package) and "cdn/" (what a static server serves).
/// </summary>
public sealed class ContentBuilder(BuildOptions options, TextWriter progress, BundleCache? cache = null)
{
    /// <summary>
    /// Goes into the build folder and the package, but is not added to the PlatformFolder, so
    /// neither the files list nor cdn/ carries it.
    /// </summary>
    public const string PublishVersionFile = "Config.txt";

    public BuildResult Build()
    {
        var source = Path.GetFullPath(options.SourceDirectory);
        if (!Directory.Exists(source))
            throw new BuildException(options.SourceDirectory, "the source folder does not exist");
        var settings = ReadSettings(source);
        var platform = options.PlatformFolder;
        if (!settings.Platforms.Contains(platform))
            throw new BuildException(Path.Combine(source, GameSettings.FileName), $"the game is not made for {platform}: \"platforms\" names {string.Join(", ", settings.Platforms)}");
        var output = Path.Combine(Path.GetFullPath(options.OutputDirectory), platform);
        CheckOutput(output, platform);
        // The held version comes from the files list of the previous build, so it is read before
        // the commit replaces that list. With 7 held, no request gives 8, and a request for 7
        // throws unless it is forced.
        var resVersion = ResourceVersion.Choose(ResourceVersion.Held(output, platform), options.ResVersion, options.ForceResVersion, output);
        Report($"resource version {resVersion}");

        var folder = new PlatformFolder();
        cache?.BeginBuild();
        var bundles = ScanBundles(Path.Combine(source, "assets"));
        BundleCompiler.Compile(bundles, folder, platform, Report);

        Report("scripts: Lua64/ and Lua32/");
        foreach (var (name, data) in ReadTree(Path.Combine(source, "lua")))
        {
            // Both folders get the same bytes, so one script makes two entries in the files list.
            folder.Add("Lua64/" + name, data);
            folder.Add("Lua32/" + name, data);
        }
        Report("configs: Configs/");
        var configs = ReadTree(Path.Combine(source, "configs"));
        // The settings travel with the configs, so the device holds them beside the files the scripts read.
        if (configs.Any(c => c.Name == GameSettings.FileName))
            throw new BuildException(Path.Combine(source, "configs", GameSettings.FileName), $"the build carries the game settings there; keep them in {GameSettings.FileName} at the root of the sources");
        configs.Add((GameSettings.FileName, File.ReadAllBytes(Path.Combine(source, GameSettings.FileName))));
        configs.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var (name, data) in configs)
            folder.Add("Configs/" + name, data);

        var tree = new OutputTree();
        var filesListName = FilesListFormat.FileName(platform);
        // Without --build-time the newest source file sets the time, so building untouched sources
        // again gives the same time instead of the current one.
        var filesList = FilesListFormat.Write(options.BuildTime ?? NewestSourceTime(source), resVersion, options.DownloadBase, folder.Files);
        var listed = folder.Files.ToArray();
        foreach (var (name, data) in listed)
            tree.Add(name, data);
        var publishVersion = Encoding.UTF8.GetBytes(options.PubVersion ?? settings.PublishVersion);
        tree.Add(PublishVersionFile, publishVersion);

        Report("package archive");
        // With an expansion archive the package keeps just the files list and the publish version,
        // and the listed files move to the archive. The files list goes into both.
        var packaged = options.ExpansionArchive ? [] : listed.Select(f => (f.Key, f.Value)).ToList();
        packaged.Add((filesListName, filesList));
        packaged.Add((PublishVersionFile, publishVersion));
        var package = PackageWriter.Write(tree, "package", options.Platform, platform, packaged);

        string? expansion = null;
        if (options.ExpansionArchive)
        {
            Report("expansion archive");
            // Version code 3 and package id com.example.game give
            // "obb/main.3.com.example.game.obb"; a --package-id overrides the one in the settings.
            expansion = $"obb/main.{options.VersionCode}.{options.PackageId ?? settings.PackageId}.obb";
            tree.Add(expansion, DeterministicZip.Write([.. listed.Select(f => (f.Key, f.Value)), (filesListName, filesList)]));
        }

        Report("configuration package");
        var (configName, configData, configMd5) = ConfigPackageWriter.Write(configs);
        tree.Add("config/" + configName, configData);

        Report("cdn");
        // The download name includes the digest of the contents, so a changed file gets a new name
        // next to the new list instead of replacing the bytes behind an old name.
        foreach (var (name, data) in listed)
            tree.Add("cdn/" + ContentDigest.CdnName(name, ContentDigest.Md5(data)), data);
        tree.AddLast("cdn/" + filesListName, filesList);
        // Added last, so it is also written last. Held and CheckOutput look at this list, so a
        // commit that stops halfway over an earlier build still shows the earlier version.
        tree.AddLast(filesListName, filesList);

        // Commit also deletes whatever the tree does not hold, so a file that should stay in the
        // output folder has to be added above.
        var written = tree.Commit(output);
        Report($"{written.Count} files written");
        string Full(string path) => Path.Combine(output, path);
        return new BuildResult(output, Full(filesListName), Full(package), expansion is null ? null : Full(expansion),
            Full("config/" + configName), configMd5, Full("cdn"), resVersion, settings, written);
    }

    /// <summary>
    /// Rethrows a settings error as a BuildException with its file and reason, because that is the
    /// type Cli turns into an error line and exit code 1.
    /// </summary>
    private static GameSettings ReadSettings(string source)
    {
        try
        {
            return GameSettings.Read(Path.Combine(source, GameSettings.FileName));
        }
        catch (GameSettingsException e)
        {
            throw new BuildException(e.File, e.Reason, e);
        }
    }

    private void Report(string step) => progress.WriteLine($"[{options.PlatformFolder}] {step}");

    /// <summary>
    /// A game without an assets folder has no bundles, which is not an error. Folders are taken in
    /// ordinal order, so the bundle order does not depend on how the file system lists them.
    /// </summary>
    private List<SourceBundle> ScanBundles(string assets)
    {
        if (!Directory.Exists(assets))
            return [];
        var folders = Directory.GetDirectories(assets).Order(StringComparer.Ordinal).ToArray();
        var bundles = new List<SourceBundle>();
        for (var i = 0; i < folders.Length; i++)
        {
            // The folder's name becomes a file name in the files list; names inside the bundle do
            // not get there and are not held to this rule.
            CheckName(Path.GetFileName(folders[i]), folders[i]);
            Report($"scanning {i + 1}/{folders.Length}: {Path.GetFileName(folders[i])}");
            bundles.Add(cache is null ? AssetScanner.Scan(folders[i]) : cache.Scan(folders[i]));
        }
        // Throws on the first file it meets, so the body runs at most once; hidden files such as
        // .gitignore are let through.
        foreach (var stray in Directory.GetFiles(assets).Where(f => !Path.GetFileName(f).StartsWith('.')))
            throw new BuildException(stray, "assets/ holds one folder per bundle; files belong inside a bundle folder");
        return bundles;
    }

    /// <summary>Every file under <paramref name="root"/> by its "/"-separated relative name, in ordinal order.</summary>
    private static List<(string Name, byte[] Data)> ReadTree(string root)
    {
        if (!Directory.Exists(root))
            return [];
        var files = new List<(string, byte[])>();
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            // One part with a leading dot hides the whole path, so both ".git/config" and
            // "ui/.old/main.lua" are left out.
            if (name.Split('/').Any(part => part.StartsWith('.')))
                continue;
            CheckName(name, file);
            files.Add((name, File.ReadAllBytes(file)));
        }
        files.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return files;
    }

    // Names end up in "name|md5|size" lines and "name@md5" download names.
    private static void CheckName(string name, string file)
    {
        if (name.Any(c => c is '|' or '@' or '\\' || char.IsControl(c)))
            throw new BuildException(file, "names may not hold '|', '@', '\\' or control characters");
    }

    /// <summary>
    /// Looks at the whole source tree, including hidden files that no build step reads, so touching
    /// one of those moves the build time too.
    /// </summary>
    private static long NewestSourceTime(string source)
    {
        var newest = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(File.GetLastWriteTimeUtc)
            .DefaultIfEmpty(DateTime.UnixEpoch)
            .Max();
        return new DateTimeOffset(newest, TimeSpan.Zero).ToUnixTimeSeconds();
    }

    /// <summary>A folder that is not a build is never written into, let alone cleared.</summary>
    private static void CheckOutput(string output, string platform)
    {
        // The platform's files list is the mark of an earlier build. A missing or empty folder is
        // accepted without it; anything else is refused, because Commit would delete the files
        // found there.
        if (Directory.Exists(output) && !File.Exists(Path.Combine(output, FilesListFormat.FileName(platform))) && Directory.EnumerateFileSystemEntries(output).Any())
            throw new BuildException(output, $"the output folder holds something other than a content build ({platform}_files.txt missing); not replacing it");
        Directory.CreateDirectory(output);
    }
}
