/*
 * Checks what scripts see of registered host types, mostly through short chunks run on a TestLua
 * made anew for each test. Results come back as an object array, with Lua numbers as doubles, and
 * failures as the text from ErrorOf. The tests go from member lookup and base types through the
 * life of a userdata (identity, destroyed objects, release, collection) to enumeration tables.
 * Those that need a userdata in an unusual condition first call InstallRawHelpers, which their
 * scripts reach through raw.
 */
namespace LuaBinding.Tests;

/// <summary>Registered script types: static/instance split, properties, base chains, constructors, userdata checks.</summary>
public sealed class LuaTypeTests : IDisposable
{
    private readonly TestLua _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void StaticFunctionsAreOnTheTypeTableAndMethodsOnTheInstance()
    {
        // rawget skips metatables, so the null shows that Hello is not stored in the type table
        // itself, though reading Test.Widget.Hello in the normal way still finds it.
        var r = _lua.Run("local w = Test.Widget() return type(Probe.Int), rawget(Test.Widget, 'Hello'), w:Hello()");
        Assert.Equal(new object?[] { "function", null, "widget" }, r);
    }

    /// <summary>
    /// Integers written by the script are expected as doubles, 5 as 5.0. A number given to the
    /// string property Name is stored as its text, so 12 reads back as "12".
    /// </summary>
    [Theory]
    [InlineData("local w = Test.Widget() w.Count = 5 return w.Count", 5.0)]
    [InlineData("local w = Test.Widget() w.Name = 12 return w.Name", "12")]
    [InlineData("return Test.Widget().Id", 7.0)]
    [InlineData("Probe.Level = 4 return Probe.Level", 4.0)]
    [InlineData("return Probe.Version", 3.0)]
    public void PropertiesReadAndWriteAsFields(string chunk, object expected)
    {
        Assert.Equal(expected, _lua.Run(chunk)[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryAnswerShapeReachesTheScriptInBothModes(bool nativeTrampoline)
    {
        // A wrapper answers its results alone; each caller of it (the trampolines, the native lookups, the
        // Lua-side lookups such as the length operator over Count, and the closures without the native library)
        // reads that answer, and a failure still raises its message.
        using var lua = new TestLua(nativeTrampoline);
        // #w has to equal w.Count, here 3, because the length operator is answered from Count.
        // Obj(nil) stands last and must still fill its place with null.
        var r = lua.Run("""
            local w = Test.Widget() w.Count = 3 Probe.Level = 2 Probe.Void()
            w.Name = 'x'
            return w:Hello(), w.Count, #w, w.Id, w.Name, Probe.Level, Probe.Version, Probe.Sum(1, 2, 3), Probe.Obj(nil)
            """);
        Assert.Equal(new object?[] { "widget", 3.0, 3.0, 7.0, "x", 2.0, 3.0, 6.0, null }, r);
        Assert.Contains("number", lua.ErrorOf("Test.Widget().Count = 'x'"));
        Assert.Contains("number", lua.ErrorOf("Probe.Int('x')"));
    }

    /// <summary>
    /// Assigning to a method gives the same text as assigning to an unknown name, while a property
    /// with only one accessor is named as read only or write only.
    /// </summary>
    [Theory]
    [InlineData("Test.Widget().Id = 1", "property Id is read only")]
    [InlineData("Probe.Version = 1", "property Version is read only")]
    [InlineData("local x = Test.Widget().onTick", "property onTick is write only")]
    [InlineData("local x = Test.Widget().nope", "Can not find nope")]
    [InlineData("Test.Widget().nope = 1", "can not find nope")]
    [InlineData("Test.Widget().Hello = 1", "can not find Hello")]
    [InlineData("local x = Probe.Nope", "Can not find Nope")]
    [InlineData("Probe.Nope = 1", "can not find Nope")]
    public void MemberAccessErrorsCarryTheLookupPositionAndTheFixedText(string chunk, string text)
    {
        var error = _lua.ErrorOf(chunk)!;
        Assert.EndsWith(": " + text, error);
        Assert.StartsWith("LuaBinding:", error);
    }

    [Fact]
    public void AWrongKindForASetterIsAnErrorFromTheSetter()
    {
        // The whole text is compared, so this error carries no chunk position, unlike the lookup
        // errors above. The value is argument 2 because the object comes first.
        Assert.Equal("arg 2 expect number, got string", _lua.ErrorOf("Test.Widget().Count = 'x'"));
    }

    [Fact]
    public void ADerivedTypeReachesItsBaseMembersAndHidesThoseItRedeclares()
    {
        // Hello is redeclared by the button type and answers "button", whereas Count and Name come
        // from the base. The metatable's __name gives the full registered path of the object's own
        // type.
        var r = _lua.Run("local b = Probe.MakeButton('b1') b.Count = 3 return b:Hello(), b:Press(), b.Count, b.Name, getmetatable(b).__name");
        Assert.Equal(new object?[] { "button", "pressed b1", 3.0, "b1", "Test.UI.Button" }, r);
    }

    [Fact]
    public void AnInstanceMethodReadFromATypeTableTakesTheObjectFirst()
    {
        // Base.method(obj) as a script calls a base type's member; the object's own type still dispatches.
        var r = _lua.Run("local b = Probe.MakeButton('b2') return Test.Widget.Hello(b), Test.UI.Button.Press(b), Test.UI.Button.Hello(b)");
        Assert.Equal(new object?[] { "button", "pressed b2", "button" }, r);
        Assert.Equal("expect self, but get null", _lua.ErrorOf("Test.Widget.Hello()"));
    }

    [Fact]
    public void ConstructorsMakeInstancesAndComponentTypesRefuse()
    {
        Assert.IsType<Widget>(_lua.Run("return Test.Widget()")[0]);
        Assert.Equal("Can't new this object", _lua.ErrorOf("Test.UI.Button()"));
    }

    [Fact]
    public void ALaterPathReusesTheTablesOnItsWay()
    {
        // Test.Widget and Test.UI.Button share the Test table. If registering the longer path
        // replaced that table, the types registered before it would be gone.
        var r = _lua.Run("return type(Test.Widget), type(Test.UI.Button), type(Test.UI)");
        Assert.Equal(new object?[] { "table", "table", "table" }, r);
    }

    [Fact]
    public void AnInstanceMethodCalledWithADotNeedsSelf()
    {
        Assert.Equal("expect self, but get null", _lua.ErrorOf("local w = Test.Widget() w.Hello(5)"));
        Assert.Equal("expect self, but get null", _lua.ErrorOf("local w = Test.Widget() w.Hello()"));
        // A Widget is a host object but no Button, so it passes the check for a missing self and
        // fails only at the cast, with a different message.
        Assert.Contains("Unable to cast", _lua.ErrorOf("local b = Probe.MakeButton('b') b.Press(Test.Widget())"));
    }

    [Fact]
    public void TheSameHostObjectIsTheSameUserdata()
    {
        // rawequal ignores any __eq metamethod, so it proves that one userdata came back and not
        // merely two that compare equal.
        var r = _lua.Run("local w = Probe.Make('a') return rawequal(Probe.Obj(w), w), Probe.Obj(w) == w");
        Assert.Equal(new object?[] { true, true }, r);
    }

    [Fact]
    public void NullAndDestroyedObjectsReachScriptsAsNil()
    {
        Assert.Null(_lua.Run("return Probe.Nothing()")[0]);
        // The check is installed after a first result and applies to objects handed over from then
        // on: 'alive' stays an object and 'dead' becomes nil.
        _lua.State.IsDestroyed = o => o is Widget { Name: "dead" };
        Assert.Equal(new object?[] { false, true }, _lua.Run("return Probe.Make('alive') == nil, Probe.Make('dead') == nil"));
    }

    [Fact]
    public void ANotedDestroyedObjectCheckIsAskedAgainOnlyAfterADestroyWasNoted()
    {
        var asked = new List<string>();
        _lua.State.IsDestroyed = o =>
        {
            // Only widgets are logged, so asked shows exactly when the check ran for the objects
            // of this test.
            if (o is not Widget w)
                return false;
            asked.Add(w.Name);
            return w.Name == "dead";
        };
        _lua.State.DestroyedObjectsNoted = true;
        var widget = new Widget { Name = "a" };
        _lua.Run("function hold(w) held = w end");
        // Handing the widget over asks the check, and the alive answer is kept with
        // DestroyedObjectsNoted on. The list is cleared after the first read, so the two reads
        // that follow must leave it empty.
        _lua.State.GetFunction("hold")!.Call(widget);
        Assert.Equal(new object?[] { "a" }, _lua.Run("return held.Name"));
        asked.Clear();
        Assert.Equal(new object?[] { "a", "a" }, _lua.Run("return held.Name, Probe.Obj(held).Name"));
        Assert.Empty(asked);
        // From here the check would answer true, but nobody asks it until a destroy is noted, so
        // held.Name still reads, giving "dead".
        widget.Name = "dead";
        // Without a destroy the alive answer stands; after one, the next read asks and finds the object gone.
        Assert.Equal(new object?[] { "dead" }, _lua.Run("return held.Name"));
        LuaState.NoteObjectsDestroyed();
        Assert.Contains("destroyed", _lua.ErrorOf("return held.Name"));
        // An object made after the note is also asked about, and the check's true answer turns it
        // into nil.
        Assert.Null(_lua.Run("return Probe.Obj(Probe.Make('dead'))")[0]);
    }

    [Fact]
    public void ADestroyedObjectCheckThatThrowsMakesItsObjectNilInsteadOfEndingTheProcess()
    {
        // held is made before the check is installed, so the script owns a working userdata whose
        // object only later counts as destroyed. This covers use of an old userdata as well as a
        // new push; in both, the exception counts as destroyed.
        _lua.Run("held = Probe.Make('boom')");
        _lua.State.IsDestroyed = o => o is Widget { Name: "boom" } ? throw new InvalidOperationException("check broke") : false;
        Assert.Equal(new object?[] { true, false }, _lua.Run("return Probe.Make('boom') == nil, Probe.Make('fine') == nil"));
        Assert.Contains("destroyed", _lua.ErrorOf("held:Hello()"));
        Assert.Contains("destroyed", _lua.ErrorOf("Probe.Obj(held)"));
    }

    [Fact]
    public void AForgedUserdataIsRefusedWithAHostError()
    {
        _lua.InstallRawHelpers();
        // io.stdout is a userdata of Lua's own io library that here gets the Widget metatable. The
        // metatable alone must not make it pass as a host object, neither as an argument nor as
        // self.
        var chunk = "local w = Test.Widget() raw.setmetatable(io.stdout, w) ";
        Assert.Equal("arg 1 is not type of Widget", _lua.ErrorOf(chunk + "Probe.Obj(io.stdout)"));
        Assert.Equal("expect self, but get null", _lua.ErrorOf(chunk + "w.Hello(io.stdout)"));
    }

    [Fact]
    public void AStaleUserdataIsRefusedWithAHostError()
    {
        _lua.InstallRawHelpers();
        // The second raw.gc meets a userdata that is already released and must do no harm. The
        // state goes on working, as the last line shows with a new widget.
        var chunk = "local w = Test.Widget() raw.gc(w) raw.gc(w) ";
        Assert.Equal("expect self, but get null", _lua.ErrorOf(chunk + "w:Hello()"));
        Assert.Equal("arg 1 holds a released host object", _lua.ErrorOf(chunk + "Probe.Obj(w)"));
        Assert.Equal("widget", _lua.Run("return Test.Widget():Hello()")[0]);
    }

    [Fact]
    public void AnObjectPushedAgainAfterItsUserdataWasReleasedGetsAFreshOne()
    {
        // The object pushed last, released while the script still holds its old userdata: pushing it again gives a
        // working userdata, not the released one; and its old slot, reused by the next object, holds that object.
        _lua.InstallRawHelpers();
        var r = _lua.Run("""
            local a = Probe.Obj(Probe.Make('a'))
            raw.gc(a)
            local again = Probe.Got
            local b = Probe.Make('b')
            return rawequal(again, a), again.Name, b.Name, Probe.Got.Name, rawequal(Probe.Got, again)
            """);
        // The last true means that making b in between did not disturb the link between object a
        // and its new userdata.
        Assert.Equal(new object?[] { false, "a", "b", "a", true }, r);
    }

    [Fact]
    public void ScriptCollectedObjectsAreReleased()
    {
        // The count is compared with its earlier value and not with zero, so host objects the
        // state already holds do not matter.
        int before = _lua.State.HeldObjectCount;
        _lua.Run("for i = 1, 1000 do Probe.Make('x' .. i) end");
        // Two collections are run because Lua calls a finalizer in one cycle and frees the
        // userdata only in a later one.
        _lua.State.Collect();
        _lua.State.Collect();
        Assert.Equal(before, _lua.State.HeldObjectCount);
    }

    [Fact]
    public void WrappersWorkInsideCoroutines()
    {
        // The value passed to the second co call becomes the result of yield, so y is 5 and Two
        // joins it with the answer of Hello to "5:widget". The error text is caught inside the
        // coroutine and returned as its second result.
        var r = _lua.Run("""
            local co = coroutine.wrap(function(a)
              local w = Probe.Make(a)
              local y = coroutine.yield(w.Name)
              local ok, e = pcall(Probe.Int, 'bad')
              return Probe.Two(y, w:Hello()), e
            end)
            local first = co('inside')
            local second, err = co(5)
            return first, second, err
            """);
        Assert.Equal(new object?[] { "inside", "5:widget", "arg 1 expect number, got string" }, r);
    }

    [Fact]
    public void EnumerationTablesMapNamesToIntegers()
    {
        LuaRegister.RegisterEnum<Mode>(_lua.State.MainState, "Test.Mode");
        // Reading Test.Widget again shows that adding Mode under Test kept the table that was
        // already there.
        Assert.Equal(new object?[] { 0.0, 2.0, "table" }, _lua.Run("return Test.Mode.Off, Test.Mode.Auto, type(Test.Widget)"));
    }

    /// <summary>
    /// The small signed types have negative members, so -128 and -1 must keep their sign when
    /// widened to a Lua integer.
    /// </summary>
    public enum SignedSmall : sbyte { Low = sbyte.MinValue, Minus = -1, Zero = 0, High = sbyte.MaxValue }
    public enum UnsignedSmall : byte { None, Top = byte.MaxValue }
    public enum Short : short { Below = -300, Above = 300 }
    /// <summary>
    /// 0x8000 is 32768 here, but would turn into -32768 if the bits were read as a signed 16-bit
    /// value.
    /// </summary>
    public enum UnsignedShort : ushort { Half = 0x8000, Full = ushort.MaxValue }
    /// <summary>
    /// First and AlsoFirst share the value 1, so a registration that went by value instead of by
    /// name would lose one of them.
    /// </summary>
    public enum Repeated { First = 1, Second = 2, AlsoFirst = 1, Negative = -5 }
    public enum UnsignedInt : uint { Low = 1, HighBit = 0x8000_0000, Full = uint.MaxValue }
    public enum Long : long { Min = long.MinValue, Max = long.MaxValue }
    /// <summary>
    /// HighBit and Full lie above the largest signed 64-bit integer, which is also the limit of
    /// Lua's integers. The test asks only that both registrations treat them alike.
    /// </summary>
    public enum UnsignedLong : ulong { One = 1, HighBit = 0x8000_0000_0000_0000, Full = ulong.MaxValue }
    [Flags] public enum Flags { None = 0, A = 1, B = 2, Both = 3, C = 4 }

    [Theory]
    [InlineData(typeof(Mode))]
    [InlineData(typeof(SignedSmall))]
    [InlineData(typeof(UnsignedSmall))]
    [InlineData(typeof(Short))]
    [InlineData(typeof(UnsignedShort))]
    [InlineData(typeof(Repeated))]
    [InlineData(typeof(UnsignedInt))]
    [InlineData(typeof(Long))]
    [InlineData(typeof(UnsignedLong))]
    [InlineData(typeof(Flags))]
    public void AnEnumerationRegisteredByItsTypeObjectGetsTheGenericRegistrationsTable(Type enumType)
    {
        IntPtr L = _lua.State.MainState;
        // The type is known only at run time, so the generic method is closed by reflection.
        // GetMethod by name alone needs RegisterEnum to be public and without overloads, or the
        // lookup gives null or throws.
        typeof(LuaRegister).GetMethod(nameof(LuaRegister.RegisterEnum))!.MakeGenericMethod(enumType).Invoke(null, [L, "Generic.E"]);
        LuaEnumRegistration.Register(L, enumType, "ByType.E");
        // Keys are sorted because pairs promises no order, and compared as text so that mixed key
        // kinds cannot fail the sort. An integer entry First with value 1 is listed as
        // First=integer:1, so an integer and a float of equal value differ. A value that is no
        // number makes math.type return nil and the concatenation raise.
        const string Listing = """
            local function list(t)
              local keys = {}
              for k in pairs(t) do keys[#keys + 1] = k end
              table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
              local out = {}
              for _, k in ipairs(keys) do out[#out + 1] = tostring(k) .. '=' .. math.type(t[k]) .. ':' .. tostring(t[k]) end
              return table.concat(out, ',')
            end
            return list(Generic.E), list(ByType.E)
            """;
        object?[] tables = _lua.Run(Listing);
        // Two empty tables would list alike, so the first listing must hold something before the
        // comparison means anything.
        Assert.NotEqual("", tables[0]);
        Assert.Equal(tables[0], tables[1]);
    }

    [Fact]
    public void RegisteringATypeThatIsNoEnumerationIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => LuaEnumRegistration.Register(_lua.State.MainState, typeof(int), "Not.E"));
        Assert.Contains("not an enumeration", e.Message);
    }

    [Fact]
    public void ATypeTableArgumentGivesItsHostClass()
    {
        // A registered type table stands for its host class, while a plain table is refused, so
        // being a table is not enough.
        Assert.Equal("Button", _lua.Run("return Probe.TypeName(Test.UI.Button)")[0]);
        Assert.Equal("arg 1 is not type of Type", _lua.ErrorOf("Probe.TypeName({})"));
    }
}
