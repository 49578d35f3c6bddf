/*
 * Pins small shared types: an exception's message, a thread type whose calls throw, a copied value
 * type, JSON field mapping, a state base record, an argument pack and a number-to-action lookup.
 * The tests share no objects, so their order does not matter. PlainState supplies empty callbacks
 * so that the state test observes only what the base record does.
 */
using Client.App;
using Client.Foundation;
using Engine;

namespace Client.Tests.Foundation;

public class SharedTypesTests
{
    [Fact]
    public void ParsePositionExceptionPutsThePositionInItsMessage()
    {
        var error = new ParsePositionException("bad token", 3, 7);

        Assert.Equal("bad token. At (3,7)", error.Message);
        Assert.Equal(3, error.Line);
        Assert.Equal(7, error.Column);
    }

    [Fact]
    public void ThreadStubSupportsNothingAndStaysInTheBackground()
    {
        Assert.Throws<NotSupportedException>(() => new ThreadStub(() => { }));
        Assert.Throws<NotSupportedException>(() => new ThreadStub(_ => { }));
        Assert.Throws<NotSupportedException>(() => ThreadStub.Sleep(1));
    }

    [Fact]
    public void NamedEntryIsCopiedOnAssignment()
    {
        var first = new NamedEntry();
        Assert.Null(first.Name);

        // Assignment copies the whole value, so renaming the copy must leave the first entry
        // alone. A change to a reference type would break this.
        first.Name = "ui/main";
        var copy = first;
        copy.Name = "other";

        Assert.Equal("ui/main", first.Name);
    }

    [Fact]
    public void StringPairMapsFromJsonByFieldName()
    {
        var pair = OrvJson.Json.ToObject<StringPair>("{\"modelName\":\"wall_01\",\"name\":\"deco\",\"extra\":1}");

        Assert.NotNull(pair);
        Assert.Equal("wall_01", pair.modelName);
        Assert.Equal("deco", pair.name);
        Assert.Null(new StringPair().modelName);
    }

    /// <summary>
    /// Each override is empty, so whatever the state test sees comes from FsmStateRecord itself.
    /// </summary>
    private sealed class PlainState(string name) : FsmStateRecord(name)
    {
        public override void OnAttackEvent(AnimationEvent animationEvent) { }
        public override void OnPause() { }
        public override void OnExit() { }
        public override void OnUpEvent(AnimationEvent animationEvent) { }
        public override void OnJumpEnd() { }
        public override void OnJumpStart() { }
        public override void OnEnter(ArgPackAlt? args) { }
        public override void OnAttackBackEvent(AnimationEvent animationEvent) { }
        public override void OnMoveEnd(bool arrived) { }
        public override void OnMoveStop() { }
        public override void OnFrameEvent(AnimationEvent animationEvent) { }
        public override void OnMoved() { }
        public override void OnResume() { }
        public override void OnMoveStart() { }
        public override void OnResetEvent(AnimationEvent animationEvent) { }
    }

    [Fact]
    public void AStateThatOverridesNothingAcceptsEveryChange()
    {
        var idle = new PlainState("Idle");
        var run = new PlainState("Run");
        Assert.Equal("Idle", idle.Name);
        Assert.True(idle.CanChangeTo(run, null));
        Assert.True(idle.CanChangeTo(run, ArgPackAlt.Create([1])));
        Assert.False(idle.QueryA());
        Assert.False(idle.QueryB());
        idle.Release();

        var asked = new List<string>();
        // Attach stores both the handler and the owner number. 9,000,000,000 is above
        // int.MaxValue, so the assertion on OwnerId fails if the number is ever narrowed to 32
        // bits.
        idle.Attach((name, _) =>
        {
            asked.Add(name);
            return StateChangeResult.Success;
        }, 9_000_000_000L);
        Assert.Equal(9_000_000_000L, idle.OwnerId);
        Assert.Equal(StateChangeResult.Success, idle.ChangeHandler!("Run", null));
        Assert.Equal(["Run"], asked);
    }

    [Fact]
    public void TypedGettersOfTheArgumentPack()
    {
        var pack = ArgPackAlt.Create(["first", 7, null, "last", 8L]);

        // Without an index the pack is searched by type and the last match wins, hence "last" and
        // not "first". The boxed 8L is no int, so the int search gives 7; a type that is absent
        // gives its default.
        Assert.Equal("last", pack.Get<string>());
        Assert.Equal(7, pack.Get<int>());
        Assert.Equal(0f, pack.Get<float>());
        Assert.Null(pack.Get<Vector3[]>());
        Assert.Equal(7, pack.Get<int>(1));
        // Slot 2 holds null, while 5 and -1 lie outside the five slots; these give the default
        // instead of throwing.
        Assert.Equal(0, pack.Get<int>(2));
        Assert.Equal(0, pack.Get<int>(5));
        Assert.Equal(0, pack.Get<int>(-1));
        Assert.Null(ArgPackAlt.Create(null).Get<string>(0));
        Assert.Null(ArgPackAlt.Create(null).Get<string>());
        // Slot 4 holds a long. Asking for it by index as an int throws, although the search by
        // type passes over it.
        Assert.Throws<InvalidCastException>(() => pack.Get<int>(4));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ZeroStubGivesTheDefaultActionWhateverTheNumber(int value)
    {
        Assert.Equal(Client.World.ActorAction.Default, ZeroStub.Get(value));
        Assert.Equal(0, (int)ZeroStub.Get(value));
    }
}
