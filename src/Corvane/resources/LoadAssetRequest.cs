using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// One queued asynchronous load: what to read from the bundle, whether serving it takes a reference, and who
/// hears the result. Pooled: a request keeps its old values until the next <see cref="Reset"/>.
/// </summary>
public sealed class LoadAssetRequest
{
    private Action<object?>? _action;
    private ScriptFunction? _luaFunc;

    /// <summary>The kind to read; null for a bundle-only request.</summary>
    public Type? Type { get; private set; }

    /// <summary>Set for a single-asset request.</summary>
    public string? AssetName { get; private set; }

    /// <summary>Set for a several-asset request (then <see cref="AssetName"/> is null).</summary>
    public string[]? AssetNames { get; private set; }

    public bool Reference { get; private set; }

    public void Reset(Type? type, string? assetName, string[]? assetNames, bool reference, ScriptFunction? luaFunction, Action<object?>? action)
    {
        Type = type;
        AssetName = assetName;
        AssetNames = assetNames;
        Reference = reference;
        _luaFunc = luaFunction;
        _action = action;
    }

    /// <summary>
    /// The script function hears the result first and is released; then the host callback. A failure in either is
    /// reported and stays there: the routine serving the queue must go on to the next request.
    /// </summary>
    public void Callback(object? asset)
    {
        if (!ScriptFunction.IsNullOrDead(_luaFunc))
        {
            var func = _luaFunc!;
            _luaFunc = null;
            try
            {
                func.Call(asset);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                func.Release();
            }
        }
        if (_action != null)
        {
            var action = _action;
            _action = null;
            try
            {
                action(asset);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
