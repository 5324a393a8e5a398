/*
 * Checks that RecyclingSettings.ReadScroller carries template JSON onto a RecyclingScroller and
 * refuses a tween kind that is out of range. Both tests go through Create, which adds the
 * component to a new game object and reads the JSON into it. The test host is made with the test
 * instance and disposed after the test.
 */
using System.Text.Json;
using Corvane.Engine.Testing;
using Corvane.Runtimes.RecyclingList;

namespace Corvane.Runtimes.Tests.RecyclingList;

public sealed class RecyclingSettingsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RecyclingScroller Create(string json)
    {
        var scroller = new Engine.GameObject("list").AddComponent<RecyclingScroller>();
        RecyclingSettings.ReadScroller(scroller, JsonDocument.Parse(json).RootElement);
        return scroller;
    }

    [Fact]
    public void Templates_set_the_lists_layout_looping_and_snapping()
    {
        var scroller = Create("""
            { "type": "RecyclingScroller", "direction": "Horizontal", "spacing": 8, "paddingStart": 4, "paddingEnd": 6, "loop": true,
              "snapping": true, "snapVelocityThreshold": 50, "snapWatchOffset": 0.25, "snapJumpToOffset": 0.4, "snapCellCenterOffset": 0.6,
              "snapUseSpacing": true, "snapTweenType": 6, "snapTweenTime": 0.5 }
            """);

        Assert.Equal(ScrollDirection.Horizontal, scroller.Direction);
        Assert.Equal((8f, 4f, 6f), (scroller.Spacing, scroller.PaddingStart, scroller.PaddingEnd));
        Assert.True(scroller.Loop && scroller.Snapping && scroller.SnapUseSpacing);
        // The four numbers differ, so two settings read into each other's property would fail
        // here.
        Assert.Equal((50f, 0.25f, 0.4f, 0.6f), (scroller.SnapVelocityThreshold, scroller.SnapWatchOffset, scroller.SnapJumpToOffset, scroller.SnapCellCenterOffset));
        Assert.Equal((6, 0.5f), (scroller.SnapTweenType, scroller.SnapTweenTime));
    }

    [Fact]
    public void A_snap_animation_kind_outside_0_to_32_is_refused()
    {
        // 40 lies above the highest kind, 32. The refusal comes while the JSON is read, before any
        // tween is evaluated.
        var error = Assert.Throws<FormatException>(() => Create("""{ "type": "RecyclingScroller", "snapTweenType": 40 }"""));

        Assert.Contains("snapTweenType", error.Message, StringComparison.Ordinal);
    }
}
