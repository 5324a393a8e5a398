/*
 * Checks that SettingsStore follows its file while in use: tests rewrite or delete the file and
 * simply read Current again, with no reload call. Current holds the settings together with the
 * fault plan and its request counts. A good rewrite replaces both and so restarts the counts,
 * while a broken one leaves both as they were. The last test shows the same through a running
 * server.
 */
using Corvane.DevServer.Settings;
using Corvane.DevServer.Tests.Support;

namespace Corvane.DevServer.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly ContentBuild _build = new();
    private readonly List<string> _log = [];

    public void Dispose() => _build.Dispose();

    [Fact]
    public void A_missing_file_means_the_defaults_until_one_is_written()
    {
        var store = SettingsStore.Open(_build.SettingsFile, _log.Add);
        Assert.Same(DevServerSettings.Defaults, store.Current.Settings);

        _build.WriteSettings("""{ "check": { "abp": 5 } }""");
        Assert.Equal(5, store.Current.Settings.Check.Abp);

        // A deleted file brings the defaults back, unlike a broken one, which keeps the last good
        // settings.
        File.Delete(_build.SettingsFile);
        Assert.Same(DevServerSettings.Defaults, store.Current.Settings);
    }

    [Fact]
    public void An_unchanged_file_is_not_read_again()
    {
        _build.WriteSettings("""{ "check": { "abp": 1 } }""");
        var store = SettingsStore.Open(_build.SettingsFile, _log.Add);

        // The same instance matters because it carries the fault counts: a reload on each read
        // would reset them.
        Assert.Same(store.Current, store.Current);
    }

    [Fact]
    public void A_broken_rewrite_keeps_the_last_good_settings_and_is_reported_once()
    {
        _build.WriteSettings("""{ "check": { "abp": 1 }, "faults": [ { "route": "/x", "status": 503, "firstRequests": 1 } ] }""");
        var store = SettingsStore.Open(_build.SettingsFile, _log.Add);
        // Uses up the rule's only request, which the null further down relies on.
        Assert.NotNull(store.Current.Faults.Claim("/x"));

        _build.WriteSettings("""{ "check": { "abp": """);

        Assert.Equal(1, store.Current.Settings.Check.Abp);
        // The second read meets the same broken file, so a store that reported on each read would
        // log twice.
        Assert.Equal(1, store.Current.Settings.Check.Abp);
        // Still null, so the used-up count survived and the broken file did not bring in a new
        // plan.
        Assert.Null(store.Current.Faults.Claim("/x"));
        Assert.Single(_log);
        Assert.Contains(_build.SettingsFile, _log[0]);
    }

    [Fact]
    public void A_broken_file_at_start_is_an_error()
    {
        // At start there are no earlier good settings to fall back on, so Open throws instead of
        // logging.
        _build.WriteSettings("""{ "faults": 3 }""");

        Assert.Throws<SettingsException>(() => SettingsStore.Open(_build.SettingsFile, _log.Add));
    }

    [Fact]
    public async Task A_running_server_answers_from_the_rewritten_file_and_restarts_fault_counts()
    {
        _build.WriteSettings("""{ "check": { "packageName": "first" }, "faults": [ { "route": "/Android/*", "status": 503, "firstRequests": 1 } ] }""");
        await using var server = await _build.StartAsync();
        using var http = new HttpClient();
        var check = server.CheckUrl + "?game=012&bundle=com.corvane.demo&node=St1&device=Android";
        // No files list is written, so the real answer is 404. That tells the rule's 503 apart
        // from the answer once its one request is used up.
        var list = server.BaseUrl + "/Android/Android_files.txt";
        Assert.StartsWith("first,", await http.GetStringAsync(check));
        Assert.Equal(503, (int)(await http.GetAsync(list)).StatusCode);
        Assert.Equal(404, (int)(await http.GetAsync(list)).StatusCode);

        // The fault rule is the same as before; the second 503 below shows that a reload alone
        // restarts its count.
        _build.WriteSettings("""{ "check": { "packageName": "second" }, "faults": [ { "route": "/Android/*", "status": 503, "firstRequests": 1 } ] }""");

        Assert.StartsWith("second,", await http.GetStringAsync(check));
        Assert.Equal(503, (int)(await http.GetAsync(list)).StatusCode);
    }
}
