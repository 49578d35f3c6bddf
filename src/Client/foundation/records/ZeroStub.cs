using Client.World;

namespace Client.Foundation;

/// <summary>Maps any number to the default actor action, kept for callers that still name it.</summary>
public static class ZeroStub
{
    public static ActorAction Get(int value) => ActorAction.Default;
}
