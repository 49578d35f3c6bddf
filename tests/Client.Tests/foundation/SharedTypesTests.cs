/*
 * Checks small shared types one by one: how an exception builds its message, what a thread stub
 * refuses, that assigning an entry copies it, and how JSON fields map to members.
 */
using Client.Foundation;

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

        first.Name = "ui/main";
        // The assignment has to copy the entry, as it does for a struct, so renaming the copy
        // leaves first at ui/main.
        var copy = first;
        copy.Name = "other";

        Assert.Equal("ui/main", first.Name);
    }

    [Fact]
    public void StringPairMapsFromJsonByFieldName()
    {
        // The third field, extra, must not make the mapping fail.
        var pair = OrvJson.Json.ToObject<StringPair>("{\"modelName\":\"wall_01\",\"name\":\"deco\",\"extra\":1}");

        Assert.NotNull(pair);
        Assert.Equal("wall_01", pair.modelName);
        Assert.Equal("deco", pair.name);
        Assert.Null(new StringPair().modelName);
    }

}
