namespace Client.Foundation;

/// <summary>
/// A thread type for builds without threads: creating, starting, stopping, sleeping and joining all fail as not
/// supported, and it always reports itself as a background thread.
/// </summary>
public sealed class ThreadStub
{
    public ThreadStub(Action start) => throw new NotSupportedException();

    public ThreadStub(Action<object?> start) => throw new NotSupportedException();

    /// <summary>Always true; setting it fails.</summary>
    public bool IsBackground
    {
        get => true;
        set => throw new NotImplementedException("currently always on background");
    }

    public static void Sleep(int milliseconds) => throw new NotSupportedException();

    public void Start() => throw new NotSupportedException();

    public void Start(object? parameter) => throw new NotSupportedException();

    public void Abort() => throw new NotSupportedException();

    public bool Join(int milliseconds) => throw new NotSupportedException();
}
