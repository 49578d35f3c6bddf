using Engine;

namespace Sdk;

/// <summary>An object the fake Java side made: its class and the state a test keeps in it.</summary>
public sealed class FakeJavaInstance
{
    internal FakeJavaInstance(FakeJavaClass c) => Class = c;

    /// <summary>The object's class.</summary>
    public FakeJavaClass Class { get; }

    /// <summary>Free state for the test's method bodies.</summary>
    public Dictionary<string, object?> State { get; } = [];
}
