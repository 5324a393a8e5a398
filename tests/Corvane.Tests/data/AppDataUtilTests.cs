/*
 * Covers the key-value data files from the static AppDataUtil calls and their script bindings down
 * to the bytes on disk. Each test points RootDir at its own temporary folder, changes values in
 * memory, saves them, and then inspects the files, the Handles cache or the host's log. Handles
 * maps a file name to its loaded content, so a test that wants to read from disk must first drop
 * the entry, either through Reloaded or by saving with release. An empty or null name means the
 * default file, cached as "appDefault".
 */
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Scripting;

namespace Corvane.Tests.Data;

public sealed class AppDataUtilTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// The trailing slash matters because FileOf joins by plain concatenation. The folder is not
    /// created here, and the tests for a fresh installation and for clearing a missing folder
    /// depend on its absence.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "corvane-appdata-" + Guid.NewGuid().ToString("N")) + "/";

    /// <summary>
    /// RootDir is static, so it is redirected before each test body runs; the field initialisers,
    /// and with them the TestHost, have run by then.
    /// </summary>
    public AppDataUtilTests() => AppDataUtil.RootDir = _root;

    public void Dispose()
    {
        _host.Dispose();
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_root))
            Directory.Delete(_root, true);
    }

    private string FileOf(string name) => _root + name;

    /// <summary>
    /// A deferred query: each use filters the log as it stands then, so a test can check it again
    /// after further calls.
    /// </summary>
    private IEnumerable<LogEntry> Errors => _host.LogEntries.Where(e => e.Level == LogLevel.Error);

    /// <summary>
    /// Saves, drops the cached map and loads again, so the result comes from the file and not from
    /// memory. The path must be the cache key itself; an empty name would not match, as the default
    /// file is cached under "appDefault". A missing key throws.
    /// </summary>
    private static object? Reloaded(string path, string key)
    {
        Assert.True(AppDataUtil.SaveData(path));
        AppDataUtil.Handles.Remove(path);
        var map = Assert.IsType<Dictionary<string, object?>>(AppDataUtil.LoadData(path));
        return map[key];
    }

    [Fact]
    public void A_fresh_installation_reads_the_default_and_leaves_an_empty_default_file()
    {
        Assert.Equal(7, AppDataUtil.GetInt("", "AudioVolume", 7));

        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(AppDataUtil.Handles["appDefault"]));
        // Merely reading creates the file with zero bytes, while the cache holds an empty map for
        // it.
        Assert.Equal(0, new FileInfo(FileOf("appDefault")).Length);
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Saved_values_come_back_with_their_type_and_exact_value(object value)
    {
        // Neither the root nor its "values" subfolder exists yet, so the write also has to create
        // the folders.
        AppDataUtil.SetData("values/sample", "key", value);

        var restored = Reloaded("values/sample", "key");

        Assert.IsType(value.GetType(), restored);
        // Float equality treats 0 and -0 as equal, and one NaN as equal to another, so only the
        // bit patterns prove an exact round trip.
        if (value is float single)
            Assert.Equal(BitConverter.SingleToInt32Bits(single), BitConverter.SingleToInt32Bits((float)restored!));
        else
            Assert.Equal(value, restored);
    }

    /// <summary>
    /// Covers the limits of int, special floats such as negative zero, NaN and the smallest
    /// positive value, and text that is empty, numeric-looking, non-ASCII, multi-line or long. Maps
    /// appear both empty and filled.
    /// </summary>
    public static TheoryData<object> StoredValues() => new()
    {
        0, -1, int.MinValue, int.MaxValue,
        0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, -1.5e-30f,
        "", "1.00", "游戏资源加速中(不消耗流量)", "emoji 😀 and\nline breaks\r\n", new string('长', 5000),
        new Dictionary<string, bool>(),
        new Dictionary<string, bool> { ["ui/bag.assetbundle"] = true, ["地图.assetbundle"] = true, ["off"] = false },
    };

    /// <summary>
    /// Script numbers come back as doubles, hence 3.0 for a stored integer 3. The rows also show
    /// that '' and nil name the same file, that an integer read as a float yields the default 0.5,
    /// and that a value survives a save with release because the next read loads the file again.
    /// </summary>
    [Theory]
    [InlineData("AppDataUtil.SetInt('', 'n', 3) return AppDataUtil.GetInt('', 'n')", 3.0)]
    [InlineData("return AppDataUtil.GetInt('', 'missing', 7)", 7.0)]
    [InlineData("AppDataUtil.SetFloat('', 'f', 2.5) return AppDataUtil.GetFloat(nil, 'f')", 2.5)]
    [InlineData("AppDataUtil.SetInt('', 'k', 1) return AppDataUtil.GetFloat('', 'k', 0.5)", 0.5)]
    [InlineData("AppDataUtil.SetString('a/b', 's', '你好') return AppDataUtil.GetString('a/b', 's')", "你好")]
    [InlineData("return AppDataUtil.GetString('', 'missing', 'none')", "none")]
    [InlineData("AppDataUtil.SetInt('', 'd', 1) AppDataUtil.DeleteData('', 'd') return AppDataUtil.GetInt('', 'd', -1)", -1.0)]
    [InlineData("AppDataUtil.SetInt('', 'v', 5) local saved = AppDataUtil.SaveData('') return saved", true)]
    [InlineData("AppDataUtil.SetInt('', 'v', 6) AppDataUtil.SaveData('', true) return AppDataUtil.GetInt('', 'v')", 6.0)]
    public void Scripts_use_the_data_files_through_the_global_AppDataUtil(string chunk, object expected)
    {
        using var state = ScriptedState();

        // DoString returns the chunk's results as an array, and the first one is compared.
        Assert.Equal(expected, state.DoString(chunk)![0]);
    }

    [Fact]
    public void Scripts_create_delete_and_clear_data_files()
    {
        using var state = ScriptedState();

        state.DoString("AppDataUtil.InitFile('one') AppDataUtil.InitFile('_kept') AppDataUtil.InitFile('gone')");
        // InitFile puts the file on disk at once, without a save.
        Assert.True(File.Exists(FileOf("one")));
        state.DoString("AppDataUtil.DeleteFile('gone')");
        Assert.False(File.Exists(FileOf("gone")));
        state.DoString("AppDataUtil.ClearFiles()");
        // Called without an argument, ClearFiles removes "one" and spares the underscore name;
        // passing true removes that as well.
        Assert.Equal(["_kept"], Directory.GetFiles(_root).Select(Path.GetFileName));
        state.DoString("AppDataUtil.ClearFiles(true)");
        Assert.Empty(Directory.GetFiles(_root));
    }

    /// <summary>
    /// The caller owns the returned state and disposes it.
    /// </summary>
    private static ScriptState ScriptedState()
    {
        var state = new ScriptState();
        state.Register(ScriptBindings.RegisterAll);
        return state;
    }

    [Fact]
    public void A_stored_integer_is_not_read_as_a_float_nor_a_string()
    {
        // The stored type has to match the getter: the integer 1 gives GetFloat its default 2.5
        // and GetString null, without conversion.
        AppDataUtil.SetInt(null, "n", 1);

        Assert.Equal(2.5f, AppDataUtil.GetFloat(null, "n", 2.5f));
        Assert.Null(AppDataUtil.GetString(null, "n"));
        Assert.Equal(1, AppDataUtil.GetInt(null, "n"));
    }

    [Fact]
    public void A_missing_key_logs_its_name_and_gives_the_default()
    {
        Assert.Equal("none", AppDataUtil.GetString("", "PubVersion", "none"));

        // A missing key is logged as Info, so it does not show up in Errors.
        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Info && e.Text == "GetData failed, invalid key:PubVersion");
    }

    [Fact]
    public void Saving_the_default_file_with_release_writes_it_and_drops_it_from_the_cache()
    {
        AppDataUtil.SetString("", "ResVersion", "12");

        AppDataUtil.SaveData("", release: true);

        Assert.False(AppDataUtil.Handles.ContainsKey("appDefault"));
        Assert.True(new FileInfo(FileOf("appDefault")).Length > 0);
        // This read loads the file again, which is why the cache entry is back on the next line.
        Assert.Equal("12", AppDataUtil.GetString(null, "ResVersion"));
        Assert.True(AppDataUtil.Handles.ContainsKey("appDefault"));
    }

    [Fact]
    public void Saving_a_file_that_is_not_loaded_fails_and_writes_nothing()
    {
        Assert.False(AppDataUtil.SaveData("never"));
        // Asking for release must not load or create the file either.
        AppDataUtil.SaveData("never", release: true);

        Assert.False(File.Exists(FileOf("never")));
    }

    [Fact]
    public void A_map_that_shrank_is_read_back_at_its_new_size()
    {
        // The first save holds 50 entries and the second just key0. If the longer content were
        // left in place or merged in, the reload would show more than one entry.
        for (var i = 0; i < 50; i++)
            AppDataUtil.SetString("shrink", "key" + i, "a fairly long value " + i);
        Assert.True(AppDataUtil.SaveData("shrink"));
        for (var i = 1; i < 50; i++)
            AppDataUtil.DeleteData("shrink", "key" + i);

        Assert.Equal("a fairly long value 0", Reloaded("shrink", "key0"));
        Assert.Single(Assert.IsType<Dictionary<string, object?>>(AppDataUtil.Handles["shrink"]));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        AppDataUtil.SetInt("atomic", "v", 1);
        AppDataUtil.SaveData("atomic");

        AppDataUtil.SetInt("atomic", "v", 2);
        AppDataUtil.SaveData("atomic");

        // The listing would also reveal a leftover "atomic.tmp" beside the file.
        Assert.Equal(["atomic"], Directory.GetFiles(_root).Select(Path.GetFileName));
        Assert.Equal(2, Reloaded("atomic", "v"));
    }

    [Fact]
    public void A_save_that_cannot_write_keeps_the_previous_file_intact()
    {
        AppDataUtil.SetInt("kept", "v", 1);
        AppDataUtil.SaveData("kept");
        var before = File.ReadAllBytes(FileOf("kept"));
        // A directory under the temporary file's name makes the write fail before the real file is
        // touched, so its bytes must stay the same.
        Directory.CreateDirectory(FileOf("kept.tmp"));
        AppDataUtil.SetInt("kept", "v", 2);

        Assert.False(AppDataUtil.SaveData("kept"));

        Assert.Equal(before, File.ReadAllBytes(FileOf("kept")));
        // Only the start of the message is pinned, since the rest after the line break may vary
        // with the exception.
        Assert.Contains(Errors, e => e.Text.StartsWith(FileOf("kept") + " SaveData failed\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_the_file_cannot_hold_fails_the_save_with_a_log_line()
    {
        // SetData accepts the long without complaint; the unsupported type surfaces only when the
        // map is saved.
        AppDataUtil.SetData("odd", "k", 5L);

        Assert.False(AppDataUtil.SaveData("odd"));

        Assert.Contains(Errors, e => e.Text.StartsWith(FileOf("odd") + " SaveData failed\n", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("damaged")]
    [InlineData("foreign")]
    public void A_corrupted_file_is_read_as_empty_with_one_error_and_is_replaced_by_the_next_save(string damage)
    {
        AppDataUtil.SetString("settings", "name", "玩家一");
        AppDataUtil.SetInt("settings", "level", 30);
        // Release drops the cached map, so the read below meets the damaged bytes instead of the
        // values still in memory.
        AppDataUtil.SaveData("settings", release: true);
        var bytes = File.ReadAllBytes(FileOf("settings"));
        // The cases cut off the last three bytes, flip the lowest bit of the byte at index 10, or
        // put plain text without the header in place of the file.
        File.WriteAllBytes(FileOf("settings"), damage switch
        {
            "truncated" => bytes[..(bytes.Length - 3)],
            "damaged" => [.. bytes[..10], (byte)(bytes[10] ^ 1), .. bytes[11..]],
            _ => "PubVersion=1.00\n"u8.ToArray(),
        });

        Assert.Null(AppDataUtil.GetString("settings", "name"));

        // One error in total: the failed load leaves an empty map in use, so the later set, save
        // and reload add no second error.
        var error = Assert.Single(Errors);
        Assert.StartsWith("LoadData failed\n" + FileOf("settings"), error.Text);
        AppDataUtil.SetInt("settings", "level", 31);
        Assert.Equal(31, Reloaded("settings", "level"));
        Assert.Single(Errors);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_logged_and_not_cached()
    {
        // A directory in the file's place makes opening fail. Unlike corrupted content, this
        // leaves nothing in the cache, so the get and the set each try to load and each log an
        // error, two in all.
        Directory.CreateDirectory(FileOf("blocked"));

        Assert.Equal(3, AppDataUtil.GetInt("blocked", "k", 3));
        AppDataUtil.SetInt("blocked", "k", 4);

        Assert.False(AppDataUtil.Handles.ContainsKey("blocked"));
        Assert.Equal(2, Errors.Count(e => e.Text.StartsWith("LoadData failed\n", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_file_holding_something_other_than_a_map_is_reported_and_never_overwritten()
    {
        // The bytes are valid for the format, so loading succeeds; it is the expected map shape
        // that is missing. They are written directly, and the folder is created by hand because
        // nothing has saved yet.
        var bytes = DataFileFormat.Serialize("just a text");
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(FileOf("plain"), bytes);

        Assert.Equal(9, AppDataUtil.GetInt("plain", "k", 9));
        AppDataUtil.SetInt("plain", "k", 1);
        AppDataUtil.DeleteData("plain", "k");

        // Each operation logs its own line and gives up, so the exact list also proves that no
        // load error was reported.
        Assert.Equal(
            [
                "GetData Exception, invalid data format, path:plain",
                "SetData Exception, invalid data format, path:plain",
                "DeleteData Exception, invalid data format, path:plain",
            ],
            Errors.Select(e => e.Text));
        Assert.Equal(bytes, File.ReadAllBytes(FileOf("plain")));
    }

    [Fact]
    public void The_retarget_list_of_a_missing_file_is_a_new_map_that_is_not_stored_until_set()
    {
        // With autoAssign the caller gets a fresh empty map that is not attached to the file,
        // which is why the next lookup without it still gives null.
        var downloads = AppDataUtil.GetDic<string, bool>("retarget", "downloads", autoAssign: true);

        Assert.NotNull(downloads);
        Assert.Empty(downloads);
        Assert.Null(AppDataUtil.GetDic<string, bool>("retarget", "downloads", autoAssign: false));

        downloads["a.assetbundle"] = true;
        AppDataUtil.SetDic("retarget", "downloads", downloads);
        var stored = AppDataUtil.GetDic<string, bool>("retarget", "downloads", autoAssign: false);
        Assert.Same(downloads, stored);
        // SetDic stores the same reference, so an entry added afterwards is part of the next save:
        // two entries come back.
        downloads["b.assetbundle"] = true;
        Assert.Equal(2, ((Dictionary<string, bool>)Reloaded("retarget", "downloads")!).Count);
    }

    // The cache is spared by the name's first character, the disk by the file's own name.
    [Fact]
    public void Clearing_spares_underscore_names_unless_forced()
    {
        // "sub/_nested" tells the two rules apart: its name starts with 's', so it leaves the
        // cache, while its file name starts with '_' and stays on disk.
        foreach (var name in new[] { "_keep", "other", "sub/_nested", "sub/gone" })
        {
            AppDataUtil.SetInt(name, "k", 1);
            AppDataUtil.SaveData(name);
        }

        AppDataUtil.ClearFiles(force: false);

        Assert.Equal(["_keep"], AppDataUtil.Handles.Keys);
        Assert.Equal([FileOf("_keep"), FileOf("sub/_nested")], Directory.GetFiles(_root, "*", SearchOption.AllDirectories).Order());

        AppDataUtil.ClearFiles(force: true);

        Assert.Empty(AppDataUtil.Handles);
        Assert.Empty(Directory.GetFiles(_root, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Clearing_a_missing_folder_only_logs()
    {
        // Nothing has been written, so the root folder does not exist; the call must log this and
        // not throw.
        AppDataUtil.ClearFiles(force: true);

        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Info && e.Text == "ClearFiles Exception, root path is not exist");
    }

    [Fact]
    public void Deleting_a_file_drops_it_from_cache_and_disk_but_the_default_file_cannot_be_deleted()
    {
        AppDataUtil.SetInt("config", "version", 1);
        AppDataUtil.SaveData("config");
        AppDataUtil.SetInt("", "k", 1);
        AppDataUtil.SaveData("");

        AppDataUtil.DeleteFile("config");
        AppDataUtil.DeleteFile("");

        Assert.False(File.Exists(FileOf("config")));
        Assert.False(AppDataUtil.Handles.ContainsKey("config"));
        Assert.True(File.Exists(FileOf("appDefault")));
        // Just one error means that deleting "config" logged nothing. The refusal prints the name
        // as given, so the text ends after the colon.
        Assert.Equal("DeleteFile failed, path:", Assert.Single(Errors).Text);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/../../outside")]
    [InlineData("/tmp/outside")]
    public void Names_that_leave_the_data_folder_are_refused(string name)
    {
        // Both relative names resolve to this path beside the root, and the absolute one does too
        // where the temporary folder is /tmp. The text written here would be lost if a delete
        // escaped the root.
        var outside = Path.GetFullPath(Path.Combine(_root, "..", "outside"));
        File.WriteAllText(outside, "precious");
        try
        {
            Assert.Null(AppDataUtil.LoadData(name));
            AppDataUtil.DeleteFile(name);

            Assert.Equal("precious", File.ReadAllText(outside));
            Assert.Contains(Errors, e => e.Text.StartsWith("LoadData failed\n", StringComparison.Ordinal));
            Assert.Contains(Errors, e => e.Text == "DeleteFile failed, path:" + name);
        }
        finally
        {
            // Lies outside the root, so Dispose would not remove it.
            File.Delete(outside);
        }
    }
}
