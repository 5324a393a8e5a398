namespace Corvane.Engine;

/// <summary>Base of everything the engine owns and can destroy: game objects, components, assets.</summary>
public abstract class EngineObject
{
    public string Name { get; set; } = "";

    /// <summary>False once the object has been destroyed (after the deferred destruction ran).</summary>
    public bool IsAlive { get; private protected set; } = true;

    /// <summary>Null-or-destroyed test, the way scripts and the host ask "is it still there".</summary>
    public static bool IsNullOrDead(EngineObject? o) => o is null || !o.IsAlive;
}
