/*
 * Passes an expansion archive to DeviceSetup.Prepare through ObbPath and reads back what lies on
 * the device. The archives are plain text files, because the tests compare content and need no
 * real archive format. The log sink and the process state are shared by the whole process, so
 * Dispose restores both before the temporary folder goes.
 */
using Corvane.Engine;
using Corvane.Engine.Testing;
using Corvane.Player.Cli;
using Corvane.Player.Startup;
using Corvane.Player.Tests.Support;

namespace Corvane.Player.Tests.Startup;

/// <summary>--obb through the device setup: the archive lands where the host looks for it, on a fresh device only.</summary>
public sealed class ExpansionArchiveTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly CaptureLogSink _logs = new();

    public ExpansionArchiveTests() => Log.AddSink(_logs);

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        ProcessState.ResetAll();
        _temp.Dispose();
    }

    [Fact]
    public void AFreshDeviceGetsTheArchiveUnderTheStoresNameInItsExpansionFolder()
    {
        var archive = Archive("first");

        var profile = DeviceSetup.Prepare(new PlayerOptions { DeviceDirectory = _temp.Combine("dev"), ObbPath = archive }, _temp.Path);

        // The path is spelled out in full so that ExpansionArchive.PathOn is checked against a
        // fixed value. Android names these files main, version code, package id: here main, 1 and
        // com.corvane.game.
        var placed = Path.Combine(profile.RootDirectory, "Android", "obb", "com.corvane.game", "main.1.com.corvane.game.obb");
        Assert.Equal(placed, ExpansionArchive.PathOn(profile));
        Assert.Equal("first", File.ReadAllText(placed));
    }

    [Fact]
    public void AnInstalledDeviceKeepsItsArchiveAndSaysWhyAndAResetPlacesTheNewOne()
    {
        var options = new PlayerOptions { DeviceDirectory = _temp.Combine("dev"), ObbPath = Archive("first") };
        var profile = DeviceSetup.Prepare(options, _temp.Path);

        // The device was installed by the call above, so "second" must be ignored and "first" stay
        // in place.
        DeviceSetup.Prepare(options with { ObbPath = Archive("second") }, _temp.Path);
        Assert.Equal("first", File.ReadAllText(ExpansionArchive.PathOn(profile)));
        Assert.Contains(_logs.Lines, line => line.Contains("--obb is ignored"));

        // The same root with ResetDevice counts as new again, so this time the archive is
        // replaced.
        DeviceSetup.Prepare(options with { ObbPath = Archive("second"), ResetDevice = true }, _temp.Path);
        Assert.Equal("second", File.ReadAllText(ExpansionArchive.PathOn(profile)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "missing.obb", "expansion archive not found")]
    [InlineData(RuntimePlatform.IPhonePlayer, null, "--obb is for Android devices")]
    public void AnArchiveThatCannotBePlacedStopsTheStart(RuntimePlatform platform, string? file, string expected)
    {
        // A null file means a real archive is made, so the iPhone case can fail on the platform
        // alone; the Android case names a file that was never written.
        var options = new PlayerOptions { Platform = platform, DeviceDirectory = _temp.Combine("dev"), ObbPath = file is null ? Archive("x") : _temp.Combine(file) };

        var e = Assert.Throws<StartupException>(() => DeviceSetup.Prepare(options, _temp.Path));

        Assert.StartsWith(expected, e.Message);
    }

    private string Archive(string text)
    {
        var path = _temp.Combine(Guid.NewGuid().ToString("N") + ".obb");
        File.WriteAllText(path, text);
        return path;
    }
}
