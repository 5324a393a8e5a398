/*
 * Checks downloading bundles over HTTP with a cache on the device keyed by hash. The constructor
 * sets up a device profile inside the fixture's directory, applies it and maps the sample bundle
 * on a counting server. Run starts a request and steps the host until it is done. Tests then
 * compare the result, the cached file and the number of requests the server saw, which is how a
 * cache hit is told from a download.
 */
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Web;
using Corvane.Engine.Device;
using Corvane.Engine.Testing;
using Corvane.Engine.Tests.Web;
using Corvane.TestSupport;
using ICSharpCode.SharpZipLib.Checksum;

namespace Corvane.Engine.Tests.Assets.Web;

public sealed class BundleWebRequestTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly BundleFixtures _files = new();
    private readonly CountingServer _server = new();
    private readonly DeviceProfile _device;
    /// <summary>
    /// These bytes are both what the server sends and what the tests hash, so Hash128.Compute over
    /// them gives the matching cache key.
    /// </summary>
    private readonly byte[] _bundle = BundleFixtures.Sample().ToArray();

    /// <summary>
    /// The profile's directory decides where the cache lives, so it is installed and applied before
    /// a request is made. A new directory for each test means starting with an empty cache.
    /// </summary>
    public BundleWebRequestTests()
    {
        _device = new DeviceProfile(Path.Combine(_files.Directory, "device"));
        _device.Install();
        Application.ApplyProfile(_device);
        _server.Map("/sample.assetbundle", _bundle);
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
        _files.Dispose();
    }

    private string Url => _server.BaseUrl + "sample.assetbundle";

    /// <summary>
    /// Returns a finished request, successful or not, so callers can read its result at once. A
    /// default hash turns caching off and a zero checksum turns the CRC check off.
    /// </summary>
    private BundleWebRequest Run(string url, Hash128 hash, uint checksum = 0)
    {
        var request = BundleWebRequest.Get(url, hash, checksum);
        RealTime.StepUntil(_host, () => request.IsDone);
        return request;
    }

    [Fact]
    public void The_second_request_for_a_hash_loads_the_cached_copy_without_the_network()
    {
        var hash = Hash128.Compute(_bundle);

        var first = Run(Url, hash);
        Assert.False(first.FromCache);
        Assert.Equal("hello bundle", first.AssetBundle!.LoadAsset<TextAsset>("readme")!.Text);
        // The cached file is named by the hash and holds the downloaded bytes unchanged.
        Assert.Equal(_bundle, File.ReadAllBytes(Path.Combine(_device.RootDirectory, "cache", "bundles", hash.ToString())));
        // The bundle must be unloaded before the second request, because loading one that is
        // already loaded is a data error, as the last test shows.
        first.AssetBundle.Unload(true);

        var second = Run(Url, hash);

        Assert.True(second.FromCache);
        Assert.NotNull(second.AssetBundle);
        Assert.Equal(1, _server.Requests);
    }

    [Fact]
    public void Without_a_hash_nothing_is_cached_and_every_request_fetches()
    {
        Run(Url, default).AssetBundle!.Unload(false);
        Run(Url, default).AssetBundle!.Unload(false);

        Assert.Equal(2, _server.Requests);
        Assert.False(Directory.Exists(Path.Combine(_device.RootDirectory, "cache", "bundles")));
    }

    [Fact]
    public void A_damaged_cached_copy_is_fetched_again()
    {
        var hash = Hash128.Compute(_bundle);
        Run(Url, hash).AssetBundle!.Unload(false);
        var cached = Path.Combine(_device.RootDirectory, "cache", "bundles", hash.ToString());
        // The file keeps its name but its three bytes no longer match the hash. The request must
        // notice, fetch again and overwrite the damaged copy.
        File.WriteAllBytes(cached, [1, 2, 3]);

        var again = Run(Url, hash);

        Assert.False(again.FromCache);
        Assert.NotNull(again.AssetBundle);
        Assert.Equal(2, _server.Requests);
        Assert.Equal(_bundle, File.ReadAllBytes(cached));
    }

    [Fact]
    public void Bytes_that_do_not_match_their_hash_load_but_are_not_cached()
    {
        // A valid hash of other bytes. The mismatch does not fail the request; it just keeps the
        // bytes from being stored under a key they do not belong to.
        var otherHash = Hash128.Compute([9, 9, 9]);

        var request = Run(Url, otherHash);

        Assert.NotNull(request.AssetBundle);
        Assert.False(File.Exists(Path.Combine(_device.RootDirectory, "cache", "bundles", otherHash.ToString())));
    }

    [Fact]
    public void A_missing_bundle_is_an_http_error_with_no_bundle()
    {
        // The server has no body mapped for this path and answers 404.
        var request = Run(_server.BaseUrl + "absent.assetbundle", Hash128.Compute(_bundle));

        Assert.True(request.IsHttpError);
        Assert.Equal(404, request.ResponseCode);
        Assert.NotNull(request.Error);
        Assert.Null(request.AssetBundle);
    }

    [Fact]
    public void A_checksum_other_than_zero_must_match_the_crc()
    {
        var crc = new Crc32();
        crc.Update(_bundle);

        // Off by one, so the check must fail. No bundle is loaded by this request, which lets the
        // next one load the same bundle without an unload in between.
        var wrong = Run(Url, default, checksum: (uint)crc.Value + 1);
        Assert.True(wrong.IsDataError);
        Assert.Contains("CRC mismatch", wrong.Error);
        Assert.Null(wrong.AssetBundle);

        Assert.NotNull(Run(Url, default, checksum: (uint)crc.Value).AssetBundle);
    }

    [Fact]
    public void A_request_disposed_in_flight_ends_aborted_without_loading()
    {
        using var slow = new LoopbackServer();
        // The server sends half the body and holds the rest, and the test waits up to ten seconds
        // for that half. Disposing then surely happens with the download under way.
        var route = slow.Map("/slow.assetbundle", 200, _bundle, holdSecondHalf: true);
        var request = BundleWebRequest.Get(slow.BaseUrl + "slow.assetbundle", Hash128.Compute(_bundle), 0);
        Assert.True(SpinWait.SpinUntil(() => route.FirstHalfSent.IsCompleted, 10_000));

        request.Dispose();
        RealTime.StepUntil(_host, () => request.IsDone);

        Assert.True(request.IsNetworkError);
        Assert.Null(request.AssetBundle);
        // The host was stepped until the request reported done, so a bundle loaded late, after the
        // abort, would show up in this list.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_bundle_already_loaded_is_a_data_error_and_the_loaded_one_stays()
    {
        // The same sample bundle the server offers, loaded from disk first, so the download
        // collides with it.
        var loaded = AssetBundle.LoadFromFile(_files.Write(BundleFixtures.Sample()))!;

        var request = Run(Url, default);

        Assert.True(request.IsDataError);
        Assert.Null(request.AssetBundle);
        Assert.True(loaded.IsAlive);
    }
}
