using Corvane.Engine.Loop;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The UI's part of the frame, run as a layout pass of the loop: fit root canvases to the screen, rebuild
/// dirty layouts, refill dirty graphics, rebuild the canvases' draw batches when anything they draw changed,
/// and hand the batches to the render queue. With nothing dirty it only resubmits the batches.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<Canvas> s_canvases = [];
    private static readonly List<Graphic> s_graphics = [];
    private static readonly Action s_pass = PerformUpdate;
    private static EngineLoop? s_loop;
    private static bool s_batchesDirty;
    private static int s_renderOrder;

    /// <summary>Whether a canvas must rebuild its batches this frame.</summary>
    public static bool BatchesDirty => s_batchesDirty;

    /// <summary>Runs the UI update now (tests and tools that measure layout without stepping a frame).</summary>
    public static void PerformUpdate()
    {
        TouchScreenKeyboard.PumpDeviceInput();
        var width = Screen.Width;
        var height = Screen.Height;
        for (var i = 0; i < s_canvases.Count; i++)
        {
            var canvas = s_canvases[i];
            if (!canvas.IsRootCanvas)
                continue;
            canvas.GetComponent<CanvasScaler>()?.Handle();
            canvas.PlaceOnScreen(width, height);
        }

        LayoutRebuilder.RebuildQueued();

        // Graphics queued while rebuilding (a layout nudging a text) are rebuilt in the same pass;
        // one graphic failing to fill its mesh must not keep the others from theirs.
        for (var i = 0; i < s_graphics.Count; i++)
        {
            try
            {
                s_graphics[i].Rebuild();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        s_graphics.Clear();

        if (s_batchesDirty)
        {
            s_batchesDirty = false;
            for (var i = 0; i < s_canvases.Count; i++)
            {
                if (s_canvases[i].IsRootCanvas)
                    s_canvases[i].Batches.Build();
            }
        }

        var queue = RenderQueue.Current;
        for (var i = 0; i < s_canvases.Count; i++)
        {
            if (s_canvases[i].IsRootCanvas)
                s_canvases[i].Batches.Submit(queue);
        }
    }

    public static void MarkBatchesDirty() => s_batchesDirty = true;

    internal static void QueueGraphic(Graphic graphic)
    {
        EnsureInstalled();
        s_graphics.Add(graphic);
    }

    internal static void AddCanvas(Canvas canvas)
    {
        EnsureInstalled();
        if (s_canvases.Contains(canvas))
            return;
        canvas.RenderOrder = s_renderOrder++;
        s_canvases.Add(canvas);
        s_batchesDirty = true;
    }

    internal static void RemoveCanvas(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        s_batchesDirty = true;
    }

    /// <summary>Puts the UI pass into the running loop once (a new loop in a new test gets it again).</summary>
    internal static void EnsureInstalled()
    {
        var loop = EngineLoop.Current;
        if (loop is null || ReferenceEquals(loop, s_loop))
            return;
        s_loop?.RemoveLayoutPass(s_pass);
        loop.AddLayoutPass(s_pass);
        s_loop = loop;
    }

    internal static void Reset()
    {
        s_loop?.RemoveLayoutPass(s_pass);
        s_loop = null;
        s_canvases.Clear();
        s_graphics.Clear();
        s_batchesDirty = false;
        s_renderOrder = 0;
    }
}
