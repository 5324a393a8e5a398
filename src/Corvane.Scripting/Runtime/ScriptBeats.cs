namespace Corvane.Scripting;

/// <summary>
/// The host's once-per-step entry points into the base library: the update step refreshes Time and
/// dispatches UpdateBeat; the late and fixed steps dispatch their beats. Script errors throw
/// <see cref="ScriptException"/>; the next step runs normally.
/// </summary>
public sealed class ScriptBeats
{
    private readonly ScriptFunction _update;
    private readonly ScriptFunction _lateUpdate;
    private readonly ScriptFunction _fixedUpdate;

    internal ScriptBeats(ScriptTable steps)
    {
        using (steps)
        {
            _update = steps.GetFunction("update")!;
            _lateUpdate = steps.GetFunction("lateupdate")!;
            _fixedUpdate = steps.GetFunction("fixedupdate")!;
        }
    }

    public void Update(float deltaTime, float unscaledDeltaTime) => _update.Call(deltaTime, unscaledDeltaTime);

    public void LateUpdate() => _lateUpdate.Call();

    public void FixedUpdate(float fixedDeltaTime) => _fixedUpdate.Call(fixedDeltaTime);
}
