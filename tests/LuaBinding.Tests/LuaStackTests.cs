/*
 * Pins down how the wrappers convert Lua arguments to C# parameters and push results back. A
 * script calls a Probe method, and the test then checks Probe.Got, which holds the argument as the
 * method received it, the values returned to Lua, or the exact error text from ErrorOf. Probe.Got
 * is static, so tests that expect null or no call first put another value in it. Lua numbers come
 * back to C# as double, whatever their subtype in Lua.
 */
namespace LuaBinding.Tests;

/// <summary>Argument reads and pushes through generated wrappers, from Lua.</summary>
public sealed class LuaStackTests : IDisposable
{
    private readonly TestLua _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Fractions are cut toward zero before the range check, so 2147483647.9 still fits an int. A
    /// byte wraps instead: 257 becomes 1. 9007199254740993 is 2^53 + 1, which a double cannot hold,
    /// so it survives only if the integer is read directly.
    /// </summary>
    [Theory]
    [InlineData("Probe.Int(2.5)", 2)]
    [InlineData("Probe.Int(-2.5)", -2)]
    [InlineData("Probe.Int(7)", 7)]
    [InlineData("Probe.Int(2147483647.9)", int.MaxValue)]
    [InlineData("Probe.Int(-2147483648.9)", int.MinValue)]
    [InlineData("Probe.Int(-2147483648)", int.MinValue)]
    [InlineData("Probe.Byte(257)", (byte)1)]
    [InlineData("Probe.Long(2^40)", 1099511627776L)]
    [InlineData("Probe.Long(9007199254740993)", 9007199254740993L)]
    [InlineData("Probe.Float(0.25)", 0.25f)]
    public void NumbersConvertToTheParameterKind(string call, object expected)
    {
        _lua.Run(call);
        Assert.Equal(expected, Probe.Got);
    }

    /// <summary>
    /// An int out of range is refused, not wrapped: 2^32 + 5 would otherwise arrive as 5. A missing
    /// argument reads "no value" and an explicit nil reads "nil". In the Probe.Two row the first
    /// call passes, surplus argument included, and the error comes from the second.
    /// </summary>
    [Theory]
    [InlineData("Probe.Int('12')", "arg 1 expect number, got string")]
    [InlineData("Probe.Int(2^32 + 5)", "arg 1 expect a 32-bit integer, got 4294967301")]
    [InlineData("Probe.Int(2147483648)", "arg 1 expect a 32-bit integer, got 2147483648")]
    [InlineData("Probe.Int(-2147483649)", "arg 1 expect a 32-bit integer, got -2147483649")]
    [InlineData("Probe.Int(2147483648.5)", "arg 1 expect a 32-bit integer, got 2147483648.5")]
    [InlineData("Probe.Int(1e300)", "arg 1 expect a 32-bit integer, got 1E+300")]
    [InlineData("Probe.Int(0/0)", "arg 1 expect a 32-bit integer, got NaN")]
    [InlineData("Probe.Int()", "arg 1 expect number, got no value")]
    [InlineData("Probe.Int(nil)", "arg 1 expect number, got nil")]
    [InlineData("Probe.Float({})", "arg 1 expect number, got table")]
    [InlineData("Probe.Long(print)", "arg 1 expect number, got function")]
    [InlineData("Probe.Two(1, 'x', 3) Probe.Two('a', 'b')", "arg 1 expect number, got string")]
    [InlineData("Probe.Bool(1)", "arg 1 expect boolean, got number")]
    [InlineData("Probe.Bool()", "arg 1 expect boolean, got no value")]
    [InlineData("Probe.Fn(5)", "arg 1 expect function, got number")]
    [InlineData("Probe.Obj(5)", "arg 1 is not type of Widget")]
    [InlineData("Probe.Obj('w')", "arg 1 is not type of Widget")]
    [InlineData("Probe.Scale({1, 2, 3}, 2)", "Invalid vector3 argument at 1")]
    [InlineData("Probe.Scale(nil, 2)", "Invalid vector3 argument at 1")]
    [InlineData("Probe.Enum(true)", "bad argument #1 to 'Enum' (number expected, got boolean)")]
    [InlineData("Probe.Enum('x')", "bad argument #1 to 'Enum' (number expected, got string)")]
    [InlineData("Probe.Open('a', 1, 2)", "No matched override function Open to call")]
    [InlineData("Probe.Pick({})", "No matched override function Pick to call")]
    [InlineData("Probe.Hold(5)", "expect valid Delegate")]
    [InlineData("Probe.Total(5)", "arg 1 is not type of Int32[]")]
    public void FailedChecksAreOrdinaryLuaErrorsWithTheExactText(string call, string message)
    {
        Assert.Equal(message, _lua.ErrorOf(call));
    }

    [Fact]
    public void AFailedEnumerationCheckDoesNotCallTheTarget()
    {
        // The marker survives only if the check fails before the target method runs.
        Probe.Got = "untouched";
        Assert.NotNull(_lua.ErrorOf("Probe.Enum(false)"));
        Assert.Equal("untouched", Probe.Got);
    }

    /// <summary>
    /// Numeric text may carry spaces and a hexadecimal prefix, and fractions are cut, so both ' 0x2
    /// ' and 2.7 become 2.
    /// </summary>
    [Theory]
    [InlineData("Probe.Enum('1')", Mode.On)]
    [InlineData("Probe.Enum(' 0x2 ')", Mode.Auto)]
    [InlineData("Probe.Enum(2.7)", Mode.Auto)]
    [InlineData("Probe.Enum(9)", (Mode)9)]
    public void EnumerationsTakeNumbersAndNumericTexts(string call, Mode expected)
    {
        _lua.Run(call);
        Assert.Equal(expected, Probe.Got);
    }

    /// <summary>
    /// An integral float loses its ".0", and other floats are written with 14 significant digits,
    /// as 1/3 shows.
    /// </summary>
    [Theory]
    [InlineData("12", "12")]
    [InlineData("12.0", "12")]
    [InlineData("0.1", "0.1")]
    [InlineData("-2.5", "-2.5")]
    [InlineData("1e20", "1e+20")]
    [InlineData("1/3", "0.33333333333333")]
    [InlineData("2^63", "9.2233720368548e+18")]
    [InlineData("math.huge", "inf")]
    [InlineData("'text'", "text")]
    public void AStringParameterTakesTheTextOfANumber(string arg, string expected)
    {
        _lua.Run($"Probe.Str({arg})");
        Assert.Equal(expected, Probe.Got);
    }

    /// <summary>
    /// The empty row calls with no argument at all.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("true")]
    [InlineData("nil")]
    [InlineData("")]
    [InlineData("print")]
    public void AStringParameterGivenAnythingElseGetsNull(string arg)
    {
        // A starting value other than null proves that the method ran and received null, without
        // an error being raised.
        Probe.Got = "x";
        Assert.Null(_lua.Run($"return Probe.Str({arg})")[0]);
        Assert.Null(Probe.Got);
    }

    [Theory]
    [InlineData("模型配置主摄像机为空!")]
    [InlineData("আমি বাংলায় গান গাই")]
    [InlineData("नमस्ते दुनिया")]
    [InlineData("a\u0000b")]
    public void TextsSurviveBothWaysAsUtf8(string text)
    {
        Probe.Got = null;
        // The text passes from C# into Lua, on to Probe.Str and back. The row with an embedded NUL
        // would come back as "a" if a terminator decided the length.
        var back = ((LuaFunction)_lua.Run("return Probe.Str")[0]!).Invoke(text);
        Assert.Equal(text, Probe.Got);
        Assert.Equal(text, back[0]);
        // string.len counts bytes, so this checks the encoding inside Lua, which a round trip
        // alone would not reveal.
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(text), Convert.ToInt32(_lua.State.GetFunction("string.len")!.Invoke(text)[0]));
    }

    [Theory]
    [InlineData("3", typeof(double), 3.0)]
    [InlineData("2.5", typeof(double), 2.5)]
    [InlineData("'s'", typeof(string), "s")]
    [InlineData("true", typeof(bool), true)]
    public void AnAnyValueReadConvertsByKind(string arg, Type type, object expected)
    {
        _lua.Run($"Probe.Any({arg})");
        Assert.IsType(type, Probe.Got);
        Assert.Equal(expected, Probe.Got);
    }

    [Fact]
    public void AnAnyValueReadHandsTablesFunctionsAndHostObjectsAsHandles()
    {
        _lua.Run("Probe.Any({1, 2})");
        var t = Assert.IsType<LuaTable>(Probe.Got);
        Assert.Equal(2, t.Length);
        // The handle keeps Lua's indexing from 1, so t[2] is the second element.
        Assert.Equal(2.0, t[2]);
        _lua.Run("Probe.Any(function() return 4 end)");
        Assert.Equal(4.0, Assert.IsType<LuaFunction>(Probe.Got).Invoke()[0]);
        _lua.Run("Probe.Any(Test.Widget())");
        Assert.IsType<Widget>(Probe.Got);
        _lua.Run("Probe.Any(nil)");
        Assert.Null(Probe.Got);
    }

    /// <summary>
    /// The subtype shows in scripts, since a float 3 would print as "3.0". 2^53 goes in as a float
    /// and returns as an integer, so the host's value decides, not the argument.
    /// </summary>
    [Theory]
    [InlineData("Probe.Three()", "integer", "3")]
    [InlineData("Probe.Half()", "float", "1.5")]
    [InlineData("Probe.Int(4)", "integer", "4")]
    [InlineData("Probe.Long(2^53)", "integer", "9007199254740992")]
    public void NumbersArePushedAsIntegersWhenIntegral(string call, string mathType, string text)
    {
        var r = _lua.Run($"local v = {call} return math.type(v), tostring(v)");
        Assert.Equal(mathType, r[0]);
        Assert.Equal(text, r[1]);
    }

    /// <summary>
    /// select('#') counts a nil result but not an absent one, which separates Probe.Str() from
    /// Probe.Void(). Arguments left on the stack must not be taken for results: the surplus call
    /// would then count 2.
    /// </summary>
    [Theory]
    [InlineData("Probe.Void()", 0)]
    [InlineData("Probe.Void(1, 'surplus')", 0)]
    [InlineData("Probe.Str()", 1)]
    [InlineData("Probe.Three(1, 2, 3)", 1)]
    [InlineData("Probe.Three()", 1)]
    [InlineData("Probe.Nothing()", 1)]
    [InlineData("Probe.Set(1)", 1)]
    public void AScriptReceivesOnlyTheMembersResult(string call, long count)
    {
        Assert.Equal((double)count, _lua.Run($"return select('#', {call})")[0]);
    }

    /// <summary>
    /// The loop makes 700 different texts, since i % 700 also fixes i % 5, and each recurs about
    /// seven times with collections in between. The text of 100 characters is too long for Lua's
    /// short strings and so covers the other kind.
    /// </summary>
    [Fact]
    public void RepeatedAndCollectedStringsReadBackAsTheirOwnText()
    {
        // Short strings read again come from a cache keyed by address; collected strings free addresses for new texts.
        var r = _lua.Run("""
            local bad = 0
            for i = 1, 5000 do
              local s = 'k' .. (i % 700) .. string.rep('é', i % 5)
              if Probe.Str(s) ~= s then bad = bad + 1 end
              if i % 250 == 0 then collectgarbage() end
            end
            return bad, Probe.Str(string.rep('x', 100)) == string.rep('x', 100)
            """);
        Assert.Equal(new object?[] { 0.0, true }, r);
    }

    [Fact]
    public void ArraysComeFromTablesOrHostArraysAndVariableArgumentsFromTheRest()
    {
        Assert.Equal(6.0, _lua.Run("return Probe.Total({1, 2, 3})")[0]);
        // The result -1 tells a null array from an empty one, while a call without variable
        // arguments sums to 0.
        Assert.Equal(-1.0, _lua.Run("return Probe.Total(nil)")[0]);
        Assert.Equal(10.0, _lua.Run("return Probe.Sum(1, 2, 3, 4)")[0]);
        Assert.Equal(0.0, _lua.Run("return Probe.Sum()")[0]);
        // The number turns into text and the table into null, which joins as an empty last part.
        Assert.Equal("a|12|", _lua.Run("return Probe.Join({'a', 12, {}})")[0]);
        // Sort returns a host array, so the script reads it with Length and an index from 0, and
        // can pass it on where a table would also do.
        var r = _lua.Run("local a = Probe.Sort({3, 1, 2}, function(x, y) return x - y end) return a.Length, a:getItem(0), Probe.Total(a)");
        Assert.Equal(new object?[] { 3.0, 1.0, 6.0 }, r);
    }

    [Fact]
    public void ValueTablesCarryComponentsAndFieldNames()
    {
        var r = _lua.Run("local v = Probe.Scale(Probe.MakeVec(1, 2, 3), 2) return v.x, v.y, v[3], getmetatable(v).__name");
        Assert.Equal(new object?[] { 2.0, 4.0, 6.0, "Vector3" }, r);
        // Three numbers are not enough: the metatable marks a table as a vector, and a foreign one
        // is refused.
        Assert.Equal("Invalid vector3 argument at 1", _lua.ErrorOf("Probe.Scale(setmetatable({1, 2, 3}, {}), 1)"));
    }

    /// <summary>
    /// Probe.Open is chosen by argument count and Probe.Pick by the Lua type, so '1' stays a
    /// string. Arguments left out of Probe.Opt take the defaults 7 and False.
    /// </summary>
    [Theory]
    [InlineData("Probe.Open('a')", "one:a")]
    [InlineData("Probe.Open('a', 1)", "two:a1")]
    [InlineData("Probe.Pick(1)", "int")]
    [InlineData("Probe.Pick('1')", "string")]
    [InlineData("Probe.Pick(false)", "bool")]
    [InlineData("Probe.Set('s')", "object")]
    [InlineData("Probe.Set({})", "object")]
    [InlineData("Probe.Opt('x')", "x7False")]
    [InlineData("Probe.Opt('x', 2)", "x2False")]
    [InlineData("Probe.Opt('x', 2, true)", "x2True")]
    public void OverloadsAreChosenByCountOrByTypeInDeclarationOrder(string call, string expected)
    {
        Assert.Equal(expected, _lua.Run("return " + call)[0]);
    }

    [Fact]
    public void AHostErrorReachesTheScriptWithItsKindMessageAndPlaceButNoHostStackTrace()
    {
        Assert.Equal("System.InvalidOperationException: boom (at Probe.Throw)", _lua.ErrorOf("Probe.Throw()"));
        // Calling with a dot makes the widget the receiver in place of the button, so the cast to
        // the button's type fails.
        var cast = _lua.ErrorOf("local b = Probe.MakeButton('b') b.Press(Test.Widget())")!;
        Assert.StartsWith("System.InvalidCastException: Unable to cast", cast);
        // A host stack trace would begin on a new line, so a message without line breaks carries
        // none.
        Assert.DoesNotContain("\n", cast);
    }
}
