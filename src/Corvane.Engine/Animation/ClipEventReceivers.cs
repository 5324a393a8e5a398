/*
 * Connects the events of one clip to methods on the components of one object. The animator calls
 * Fire with an event's index in the clip's time-ordered list, and Fire first runs Resolve if the
 * object's component version has moved on. Resolve finds the methods through a process-wide
 * reflection cache and binds them to the components as delegates. The argument kind selects the
 * parameter types, the delegate type and the cast in Fire, and these three must agree.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine.Animation;

/// <summary>
/// The functions a clip's events call on the animated object: for each event, every component's instance
/// method of that name taking the event's argument. Found by name once per clip and again only after the
/// object's components change, so firing an event calls delegates and looks nothing up.
/// </summary>
internal sealed class ClipEventReceivers
{
    /// <summary>
    /// Failed lookups are stored as null too, so a type without the method is searched only once.
    /// </summary>
    [ProcessWide("reflection results: a type's methods never change while the process runs")]
    private static readonly ConcurrentDictionary<(Type, string, ClipEventArgument), MethodInfo?> s_methods = new();

    private readonly AnimationClip _clip;
    private readonly GameObject _owner;
    /// <summary>
    /// Indexed by event as in the clip's Events, then by receiver.
    /// </summary>
    private Delegate[][] _calls = [];
    private int _componentsVersion = -1;

    public ClipEventReceivers(AnimationClip clip, GameObject owner)
    {
        _clip = clip;
        _owner = owner;
    }

    /// <summary>Calls every receiver of the clip's event <paramref name="index"/>.</summary>
    public void Fire(int index)
    {
        if (_componentsVersion != _owner.ComponentsVersion)
            Resolve();
        var e = _clip.Events[index];
        // The local keeps this event's array. If a called function changes the components and a
        // nested Fire resolves again, _calls is replaced but this loop finishes over the old
        // receivers.
        var calls = _calls[index];
        for (var i = 0; i < calls.Length; i++)
        {
            switch (e.Argument)
            {
                case ClipEventArgument.WholeNumber: ((Action<int>)calls[i])(e.IntValue); break;
                case ClipEventArgument.Number: ((Action<float>)calls[i])(e.FloatValue); break;
                case ClipEventArgument.Text: ((Action<string>)calls[i])(e.StringValue); break;
                default: ((Action)calls[i])(); break;
            }
        }
    }

    private void Resolve()
    {
        _componentsVersion = _owner.ComponentsVersion;
        var components = new List<Component>();
        _owner.GetComponents(components);
        var events = _clip.Events;
        _calls = new Delegate[events.Count][];
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var calls = new List<Delegate>();
            foreach (var component in components)
            {
                if (Method(component.GetType(), e.FunctionName, e.Argument) is { } method)
                    calls.Add(method.CreateDelegate(DelegateType(e.Argument), component));
            }
            // Warns once per resolve, not on each firing; the event keeps an empty array, so Fire
            // does nothing for it.
            if (calls.Count == 0)
                Log.Warning($"Animator on '{_owner.Name}': clip '{_clip.Name}' calls {e.FunctionName}({Describe(e.Argument)}) at {e.Time}s, but no component of the object has it");
            _calls[i] = [.. calls];
        }
    }

    private static MethodInfo? Method(Type type, string name, ClipEventArgument argument)
        => s_methods.GetOrAdd((type, name, argument), static key =>
        {
            var (type, name, argument) = key;
            Type[] parameters = argument switch
            {
                ClipEventArgument.WholeNumber => [typeof(int)],
                ClipEventArgument.Number => [typeof(float)],
                ClipEventArgument.Text => [typeof(string)],
                _ => [],
            };
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
            // The Action delegates return nothing, so a method with a result cannot be bound and
            // counts as not found.
            return method is { ReturnType: var r } && r == typeof(void) ? method : null;
        });

    /// <summary>
    /// A new argument kind needs a case here, in the parameter list of Method and in the switch of
    /// Fire; the casts there fail if the types differ.
    /// </summary>
    private static Type DelegateType(ClipEventArgument argument) => argument switch
    {
        ClipEventArgument.WholeNumber => typeof(Action<int>),
        ClipEventArgument.Number => typeof(Action<float>),
        ClipEventArgument.Text => typeof(Action<string>),
        _ => typeof(Action),
    };

    private static string Describe(ClipEventArgument argument) => argument switch
    {
        ClipEventArgument.WholeNumber => "int",
        ClipEventArgument.Number => "float",
        ClipEventArgument.Text => "string",
        _ => "",
    };
}
