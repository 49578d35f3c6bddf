using System.Diagnostics;
using Client.Tests.App;
using Client.Update;
using Client.Update.Http;
using Engine;
using OrvAppLancher.Version;

namespace Client.Tests.Update;

/// <summary>
/// A clean engine and app core (<see cref="AppScope"/>) with the update layer's statics reset, and frame pumping that
/// waits, bounded, for replies of the network and the download workers.
/// </summary>
internal sealed class UpdateScope : IDisposable
{
    public UpdateScope()
    {
        App = new AppScope();
        ResetUpdateLayer();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            lock (Logged)
                Logged.Add((type, message));
        };
    }

    /// <summary>Every engine log line since the scope began.</summary>
    public List<(LogType Type, string Message)> Logged { get; } = [];

    public bool LoggedAny(LogType type, string part)
    {
        lock (Logged)
            return Logged.Exists(l => l.Type == type && l.Message.Contains(part, StringComparison.Ordinal));
    }

    public AppScope App { get; }

    public ManualClock Clock => App.Clock;

    public string Temp(string name) => App.Temp[name];

    public void Frames(int count, double seconds = 0.02) => App.Frames(count, seconds);

    /// <summary>Runs frames of 20 ms until the condition holds; fails after 30 s of real time.</summary>
    public void PumpUntil(Func<bool> done, double seconds = 30)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("The condition did not come true within " + seconds + " s.");
            if (MainThreadQueue.Current.PendingCount == 0)
                SpinWait.SpinUntil(() => MainThreadQueue.Current.PendingCount > 0, 5);
            App.Frames(1, 0.02);
        }
    }

    /// <summary>The statics reset, and the test patch key trusted (as a client whose settings list it).</summary>
    private static void ResetUpdateLayer()
    {
        UpdateRuntime.ResetForTests();
        PatchTrust.Current = TestPatchKeys.Trust;
    }

    public void Dispose()
    {
        ResetUpdateLayer();
        App.Dispose();
    }
}
