using Engine;

namespace Skeleton.Tests;

/// <summary>Resets the engine for each test and keeps the errors it logs.</summary>
public abstract class SkeletonTestBase : IDisposable
{
    protected readonly List<string> Errors = [];

    protected SkeletonTestBase()
    {
        EngineRuntime.ResetForTests();
        EngineLog.Sink = (m, t) =>
        {
            if (t is LogType.Error or LogType.Exception)
                Errors.Add(m);
        };
    }

    public void Dispose()
    {
        EngineRuntime.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
