using Corvane.Engine.Loop;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// The UI's part of the frame, run as a layout pass of the loop: fit root canvases to the screen, rebuild
/// dirty layouts, refill dirty graphics, bring each root canvas's draw batches up to date (a canvas where
/// nothing changed does nothing), and hand the batches to the render queue.
/// </summary>
public static class CanvasUpdateRegistry
{
    private static readonly List<Canvas> s_canvases = [];
    private static readonly List<Graphic> s_graphics = [];
    private static readonly Action s_pass = PerformUpdate;
    private static EngineLoop? s_loop;
    private static int s_renderOrder;

    /// <summary>Whether a root canvas must rebuild its batches this frame.</summary>
    public static bool BatchesDirty
    {
        get
        {
            for (var i = 0; i < s_canvases.Count; i++)
            {
                if (s_canvases[i].IsRootCanvas && s_canvases[i].Batches.NeedsBuild)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Runs the UI update now (tests and tools that measure layout without stepping a frame).</summary>
    public static void PerformUpdate()
    {
        TouchScreenKeyboard.PumpDeviceInput();
        Canvas.NotifyWillRender();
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

        for (var i = 0; i < s_canvases.Count; i++)
        {
            if (s_canvases[i].IsRootCanvas)
                s_canvases[i].Batches.Refresh();
        }

        var queue = RenderQueue.Current;
        for (var i = 0; i < s_canvases.Count; i++)
        {
            if (s_canvases[i].IsRootCanvas)
                s_canvases[i].Batches.Submit(queue);
        }
    }

    /// <summary>Makes every root canvas rebuild its batches.</summary>
    public static void MarkBatchesDirty()
    {
        for (var i = 0; i < s_canvases.Count; i++)
            s_canvases[i].Batches.MarkStructure();
    }

    /// <summary>Makes the root canvas that <paramref name="component"/>'s object is in (if any) rebuild its batches.</summary>
    internal static void MarkStructure(Component component)
    {
        if (component.Owner is { IsAlive: true } owner)
            RootCanvasOf(owner.Transform)?.Batches.MarkStructure();
    }

    /// <summary>The root of the nearest enabled canvas on or above <paramref name="transform"/>.</summary>
    internal static Canvas? RootCanvasOf(Transform? transform)
        => transform is RectTransform rect ? rect.RootCanvas : Canvas.FindFor(transform)?.RootCanvas;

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
        canvas.Batches.MarkStructure();
        MarkStructure(canvas);
    }

    internal static void RemoveCanvas(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        canvas.Batches.MarkStructure();
        MarkStructure(canvas);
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
        s_renderOrder = 0;
    }
}
