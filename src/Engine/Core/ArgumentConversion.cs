using System.Globalization;

namespace Silkfang.Engine;

/// <summary>
/// The argument a named message or a UI action carries, as the receiving method's parameter type: the value
/// itself when it already fits, else a number or text converted (enums from their number), else the type's
/// default. Both the compiled and the reflected calls go through it, so a native build converts alike.
/// </summary>
static class ArgumentConversion
{
    internal static T As<T>(object? a) => a is T t ? t : To(a, typeof(T)) is T converted ? converted : default!;

    /// <summary>The argument converted where it can be, else null (the type's default).</summary>
    internal static object? To(object? a, Type parameter)
    {
        if (a is null || parameter.IsInstanceOfType(a)) return a;
        var target = Nullable.GetUnderlyingType(parameter) ?? parameter;
        if (a is not IConvertible) return null;
        try
        {
            if (target.IsEnum) return Enum.ToObject(target, Convert.ToInt64(a, CultureInfo.InvariantCulture));
            if (typeof(IConvertible).IsAssignableFrom(target)) return Convert.ChangeType(a, target, CultureInfo.InvariantCulture);
        }
        catch (Exception) { }
        return null;
    }
}
