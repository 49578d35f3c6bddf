using System.Globalization;

namespace LuaBinding;

/// <summary>
/// Registers a host enumeration by its type object. The table is the one <see cref="LuaRegister.RegisterEnum{T}"/>
/// writes, but no code is made for each enumeration: a generic registration over an enumeration from another assembly
/// is compiled when it first runs, which for the few dozen enumerations a state registers at its start was a good part
/// of that start.
/// </summary>
public static class LuaEnumRegistration
{
    /// <summary>Registers every value of the host enumeration <paramref name="enumType"/> under its name at <paramref name="path"/>.</summary>
    public static void Register(IntPtr L, Type enumType, string path)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        if (!enumType.IsEnum)
            throw new ArgumentException($"{enumType} is not an enumeration", nameof(enumType));
        // The values in the order of the generic list (by their unsigned magnitude), each named as the value's text.
        Array values = Enum.GetValuesAsUnderlyingType(enumType);
        LuaRegister.BeginEnum(L, path);
        foreach (object value in values)
            LuaRegister.AddEnumValue(L, Enum.Format(enumType, value, "G"), ToInt64(value));
        LuaRegister.EndEnum(L);
    }

    // Signed kinds widen with their sign and unsigned ones without; the largest unsigned values wrap, as a cast does.
    private static long ToInt64(object value) =>
        value is ulong u ? unchecked((long)u) : Convert.ToInt64(value, CultureInfo.InvariantCulture);
}
