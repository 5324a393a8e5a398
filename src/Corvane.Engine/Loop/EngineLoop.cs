using Corvane.Engine.Input;
using Corvane.Engine.Platform;
using Corvane.Engine.Scenes;

namespace Corvane.Engine.Loop;

/// <summary>
/// Runs frames in the one fixed order: poll input, main-thread work, fixed steps, update, routines, late
/// update, layout passes, render passes and present, end-of-frame routines, deferred destruction, then a
/// requested scene load. A loop owns the world of objects; the newest loop is the current one.
/// </summary>
public sealed class EngineLoop
{
    private readonly List<Action> _layoutPasses = [];
    private readonly List<Action> _renderPasses = [];
    private double _fixedAccumulator;
    private bool _quitSent;

    public EngineLoop(IPlatformBackend platform, FrameClock clock)
    {
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        // The first loop adopts objects made before it; a later loop starts an empty world.
        World = Current is null ? World.Current : new World();
        World.Current = World;
        Current = this;
        MainThread.BindToCurrentThread();
        if (Application.TargetFrameRate > 0)
            platform.SetTargetFrameRate(Application.TargetFrameRate);
    }

    public static EngineLoop? Current { get; private set; }

    public IPlatformBackend Platform { get; }

    public FrameClock Clock { get; }

    public InputState Input { get; } = new();

    /// <summary>Most fixed steps one frame may run; the backlog beyond it is dropped so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool QuitRequested { get; private set; }

    public FramePhase Phase => World.Routines.Phase;

    internal World World { get; }

    /// <summary>Adds a pass run after late update each frame (layout and canvas rebuilds).</summary>
    public void AddLayoutPass(Action pass) => _layoutPasses.Add(pass ?? throw new ArgumentNullException(nameof(pass)));

    public void RemoveLayoutPass(Action pass) => _layoutPasses.Remove(pass);

    /// <summary>Adds a pass run just before the platform presents the frame (drawing).</summary>
    public void AddRenderPass(Action pass) => _renderPasses.Add(pass ?? throw new ArgumentNullException(nameof(pass)));

    public void RemoveRenderPass(Action pass) => _renderPasses.Remove(pass);

    /// <summary>Asks the loop to stop after the current frame; behaviours hear OnApplicationQuit then.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs frames until a quit is requested, the window closes, or <paramref name="maxFrames"/> ran.</summary>
    public void Run(int? maxFrames = null)
    {
        for (var frame = 0; maxFrames is null || frame < maxFrames; frame++)
        {
            if (QuitRequested || Platform.CloseRequested)
                break;
            RunFrame();
        }
        if (Platform.CloseRequested)
            QuitRequested = true;
        SendQuitOnce();
    }

    public void RunFrame()
    {
        var world = World;
        var routines = world.Routines;
        Clock.BeginFrame();

        routines.Phase = FramePhase.Input;
        Input.BeginFrame();
        Platform.PollInput(Input);
        Application.SetFocused(Platform.IsFocused);
        MainThread.Drain();

        world.RunPendingStarts();
        routines.Phase = FramePhase.FixedUpdate;
        RunFixedSteps(world);

        world.RunPendingStarts();
        routines.Phase = FramePhase.Update;
        Dispatch(world, FrameHooks.Update);

        routines.Phase = FramePhase.Routines;
        routines.Poll(FramePhase.Routines);

        routines.Phase = FramePhase.LateUpdate;
        Dispatch(world, FrameHooks.LateUpdate);

        routines.Phase = FramePhase.Layout;
        RunPasses(_layoutPasses);

        routines.Phase = FramePhase.Render;
        RunPasses(_renderPasses);
        Platform.Present();

        routines.Phase = FramePhase.EndOfFrame;
        routines.Poll(FramePhase.EndOfFrame);

        routines.Phase = FramePhase.Destruction;
        try
        {
            world.RunDeferredDestruction();
            SceneManager.ApplyPendingLoad();
        }
        finally
        {
            // A broken scene file surfaces to the caller; the loop stays usable for the next frame.
            world.Compact();
            routines.Phase = FramePhase.BetweenFrames;
        }

        if (QuitRequested)
            SendQuitOnce();
    }

    /// <summary>Tells every behaviour the application was paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        for (var i = 0; i < World.BehaviourCount; i++)
            World.BehaviourAt(i)?.SendApplicationPause(paused);
    }

    private void RunFixedSteps(World world)
    {
        _fixedAccumulator += Clock.DeltaTime;
        var step = Clock.FixedDeltaTime;
        var steps = 0;
        // The small slack absorbs float error so 1/30 s frames give 5 steps of 0.02 s every 3 frames.
        while (_fixedAccumulator + 1e-6 >= step && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= step;
            steps++;
            Clock.AdvanceFixedTime();
            Clock.InFixedStep = true;
            world.Routines.BeginFixedStep();
            world.Routines.Phase = FramePhase.FixedUpdate;
            Dispatch(world, FrameHooks.FixedUpdate);
            world.Routines.Phase = FramePhase.FixedRoutines;
            world.Routines.Poll(FramePhase.FixedRoutines);
            Clock.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame && _fixedAccumulator >= step)
            _fixedAccumulator %= step;
    }

    private static void Dispatch(World world, FrameHooks hook)
    {
        // Only behaviours whose type overrides a per-frame hook are walked; the rest would run an empty method.
        // Behaviours woken during the pass are appended and wait for the next frame.
        var count = world.FramedCount;
        for (var i = 0; i < count; i++)
        {
            var b = world.FramedAt(i);
            if (b is null || (b.FrameHooks & hook) == 0 || !b.CanUpdate)
                continue;
            switch (hook)
            {
                case FrameHooks.Update: b.RunUpdate(); break;
                case FrameHooks.LateUpdate: b.RunLateUpdate(); break;
                case FrameHooks.FixedUpdate: b.RunFixedUpdate(); break;
            }
        }
    }

    private static void RunPasses(List<Action> passes)
    {
        for (var i = 0; i < passes.Count; i++)
        {
            try
            {
                passes[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void SendQuitOnce()
    {
        if (_quitSent || !QuitRequested)
            return;
        _quitSent = true;
        Application.MarkQuitting();
        for (var i = 0; i < World.BehaviourCount; i++)
            World.BehaviourAt(i)?.SendApplicationQuit();
    }

    /// <summary>Forgets the current loop (test host reset).</summary>
    internal static void ResetCurrent()
    {
        Current = null;
        World.Current = new World();
    }
}
