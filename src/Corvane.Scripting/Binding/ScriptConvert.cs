/*
 * Tries a type match, null, enum and IConvertible conversion in that order, and throws
 * InvalidCastException when none applies.
 */
using System.Globalization;

namespace Corvane.Scripting;

/// <summary>Loose conversion of a script value (as <see cref="ScriptFunction.Invoke"/> returns it) to a host type.</summary>
public static class ScriptConvert
{
    public static T To<T>(object? value)
    {
        if (value is T typed)
            return typed;
        if (value is null)
            return default!;
        // Convert.ChangeType and Enum.ToObject reject Nullable types, so int? converts as int.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        // Rounds half to even: 2.5 gives the member valued 2.
        if (target.IsEnum)
            return (T)Enum.ToObject(target, Convert.ToInt64(value, CultureInfo.InvariantCulture));
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(target))
            return (T)Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        throw new InvalidCastException("cannot convert a script " + value.GetType().Name + " to " + typeof(T).Name);
    }
}
