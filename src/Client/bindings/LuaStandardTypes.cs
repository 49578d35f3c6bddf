using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Foundation;
using Engine;
using LuaBinding;
using OrvJson;

namespace Bindings;

// The standard list types scripts read and build: what JsonData.GetKeys and GetList answer, what SetValue takes,
// and the lists of bytes, integers and vectors host members hand out. Each has every operation the list declares
// (count, capacity, getItem and setItem, add, insert, remove, search, sort, reverse, conversion to an array) but
// its enumerator; the searches, the sort and the for-each take Lua functions through the adapters of LuaDelegation.

[LuaType(typeof(List<byte>), "ListByte", Exclude = ["GetEnumerator"])]
public static partial class Lua_ListByte { }

[LuaType(typeof(List<int>), "ListInt", Exclude = ["GetEnumerator"])]
public static partial class Lua_ListInt { }

[LuaType(typeof(List<long>), "ListLong", Exclude = ["GetEnumerator"])]
public static partial class Lua_ListLong { }

[LuaType(typeof(List<JsonData>), "ListJsonData", Exclude = ["GetEnumerator"])]
public static partial class Lua_ListJsonData { }

[LuaType(typeof(List<Vector3>), "ListVector3", Exclude = ["GetEnumerator"])]
public static partial class Lua_ListVector3 { }

/// <summary>
/// "String": the standard string checks and joins, and the app's string functions, each taking the text first. Host
/// texts reach scripts as Lua strings, so the functions are also methods of every string: <c>s:MD5()</c>.
/// </summary>
[LuaType(typeof(ScriptStrings), "String",
    Members = ["Empty", "IsNullOrEmpty", "IsNullOrWhiteSpace", "Join", "Format", "CompressText", "DecompressText",
        "ChineseLength", "JsonDeserialize", "ReadFileStream", "ReadFileString", "isURL", "StringToUInt64",
        "IsAssetBundle", "MD5"])]
public static unsafe partial class Lua_String
{
    /// <summary>A file a script names is read only inside the client's storage folders, as with io.open.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ReadFileString_s(IntPtr L) => ReadStoredFile(L, ScriptStrings.ReadFileString);

    /// <summary>As <see cref="ReadFileString_s"/>, for the bytes as a stream.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int ReadFileStream_s(IntPtr L) => ReadStoredFile(L, ScriptStrings.ReadFileStream);

    private static int ReadStoredFile(IntPtr L, Func<string, object> read)
    {
        try
        {
            var result = read(LuaState.FromPointer(L).StoragePath(LuaStack.CheckString(L, 1)));
            LuaStack.PushTrue(L);
            LuaStack.PushAny(L, result);
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }
}

/// <summary>The string functions of the "String" script type.</summary>
public static class ScriptStrings
{
    /// <summary>The empty text.</summary>
    public static string Empty => "";

    /// <summary>True for null or "".</summary>
    public static bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    /// <summary>True for null, "" or only white space.</summary>
    public static bool IsNullOrWhiteSpace(string? text) => string.IsNullOrWhiteSpace(text);

    /// <summary>The texts joined by the separator.</summary>
    public static string Join(string? separator, params string?[] values) => string.Join(separator, values);

    /// <summary>The format with its {0}, {1}, ... filled in (invariant culture).</summary>
    public static string Format(string format, params object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    /// <summary>The text's UTF-8 bytes gzipped, in base64.</summary>
    public static string CompressText(string text) => CommonUtil.ZipText(text);

    /// <summary>Undoes <see cref="CompressText"/>.</summary>
    public static string DecompressText(string text) => CommonUtil.UnzipText(text);

    /// <summary>The display length: 2 for every character outside ASCII and for "?", 1 for every other.</summary>
    public static int ChineseLength(string text) => CommonUtil.TextWidth(text);

    /// <summary>The JSON tree of the text; null for null, "" or a text that does not parse.</summary>
    public static JsonData? JsonDeserialize(string? text) => CommonUtil.JsonToTree(text);

    /// <summary>The file's bytes as a stream; "This is not a file format string !" when there is no such file.</summary>
    public static Stream ReadFileStream(string path) => CommonUtil.ReadFileToStream(path);

    /// <summary>The file's text (UTF-8); "This is not a file format string !" when there is no such file.</summary>
    public static string ReadFileString(string path) => CommonUtil.ReadTextFile(path);

    /// <summary>True when the text holds "http://", "https://" or "ftp://", ignoring case.</summary>
    public static bool isURL(string text) => CommonUtil.IsUrl(text);

    /// <summary>The first eight bytes of the MD5 text, little-endian.</summary>
    public static ulong StringToUInt64(string text) => CommonUtil.HashKey64(text);

    /// <summary>True when the name ends with a bundle extension, ".object" or ".asset", ignoring case.</summary>
    public static bool IsAssetBundle(string text) => CommonUtil.IsAssetFile(text);

    /// <summary>The MD5 of the text's UTF-8 bytes, upper-case pairs joined by "-".</summary>
    public static string MD5(string text) => CommonUtil.Md5Hex(text);
}

/// <summary>What the standard types' registrations share.</summary>
public static class LuaStandardTypes
{
    /// <summary>Makes the "String" functions methods of every Lua string (<c>s:MD5()</c>), beside the string library's own.</summary>
    public static void ShareStringFunctions(IntPtr L) =>
        LuaState.FromPointer(L).DoString("""
            local names = { "CompressText", "DecompressText", "ChineseLength", "JsonDeserialize", "ReadFileStream",
              "ReadFileString", "isURL", "StringToUInt64", "IsAssetBundle", "MD5" }
            for _, n in ipairs(names) do string[n] = String[n] end
            """, "String");
}

[LuaType(typeof(List<string>), "ListString", Exclude = ["GetEnumerator"])]
public static partial class Lua_ListString { }

/// <summary>
/// "LuaBinding.ByteArray", the byte array host members take and give for raw bytes (a downloaded body, a file's
/// bytes): its length and index access from 0, as the list types have.
/// </summary>
public static unsafe class Lua_ByteArray
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int get_Length(IntPtr L)
    {
        if (!LuaStack.TrySelf<byte[]>(L, out var self))
            return LuaStack.SelfFail<byte[]>(L);
        LuaStack.PushTrue(L);
        LuaStack.Push(L, self.Length);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int getItem(IntPtr L)
    {
        if (!LuaStack.TrySelf<byte[]>(L, out var self))
            return LuaStack.SelfFail<byte[]>(L);
        try
        {
            byte b = self[LuaStack.CheckInt32(L, 2)];
            LuaStack.PushTrue(L);
            LuaStack.Push(L, b);
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int setItem(IntPtr L)
    {
        if (!LuaStack.TrySelf<byte[]>(L, out var self))
            return LuaStack.SelfFail<byte[]>(L);
        try
        {
            self[LuaStack.CheckInt32(L, 2)] = LuaStack.CheckByte(L, 3);
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }

    /// <summary>Registers the script type "LuaBinding.ByteArray".</summary>
    public static void reg(IntPtr L)
    {
        LuaRegister.BeginType(L, "LuaBinding.ByteArray");
        LuaRegister.AddFunction(L, "getItem", &getItem, LuaResultShape.One);
        LuaRegister.AddFunction(L, "setItem", &setItem, LuaResultShape.None);
        LuaRegister.AddProperty(L, "Length", &get_Length, null, false);
        LuaRegister.EndType(L, null, typeof(byte[]), null);
    }
}
