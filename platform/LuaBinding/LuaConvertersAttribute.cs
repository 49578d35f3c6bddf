namespace LuaBinding;

/// <summary>
/// Names a static class whose methods read and push struct kinds for the generator:
/// <c>static T Name(IntPtr L, int idx)</c> reads a T, <c>static void Name(IntPtr L, T value)</c> pushes one.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaConvertersAttribute : Attribute
{
    /// <summary>Names the converter class.</summary>
    public LuaConvertersAttribute(Type converters) => Converters = converters;

    /// <summary>The converter class.</summary>
    public Type Converters { get; }
}
