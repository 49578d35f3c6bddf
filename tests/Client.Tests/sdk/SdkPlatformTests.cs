/*
 * Checks the platform layer below the SDK bridges without a device: Java calls, work handed to the
 * main thread, the stored device id and the clipboard. Each test runs inside an AppScope, which
 * supplies the frames, and a LogCapture, which holds the log lines. Several tests change
 * process-wide state such as the platform or the cached id, so they also check that it is put back
 * or reread from its source.
 */
using Client.Tests.App;
using Client.Tests.Foundation;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>The seams under the SDK bridges: the Java bridge, its fake, the main-thread context and the device services.</summary>
[Collection("Engine")]
public sealed class SdkPlatformTests : IDisposable
{
    private readonly AppScope _app = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
    }

    [Fact]
    public void OnTheDesktopEveryJavaClassIsMissing()
    {
        var e = Assert.Throws<AndroidJavaException>(() => new AndroidJavaClass("com.x.Y"));
        Assert.Equal("java.lang.ClassNotFoundException: com.x.Y", e.Message);
        Assert.Throws<AndroidJavaException>(() => new AndroidJavaObject("com.x.Z", 1, "a"));
    }

    [Fact]
    public void TheFakeJavaSideRunsAsAndroidRecordsCallsAndPutsTheDesktopBack()
    {
        var before = Application.platform;
        using (var java = new FakeJavaVm())
        {
            Assert.Equal(RuntimePlatform.Android, Application.platform);
            // A handler with one parameter gets the arguments; one with two also gets the object,
            // whose State lasts between calls. That is why the second count on the same object
            // returns 2.
            java.Class("a.B").On("twice", a => (int)a[0]! * 2).SetField("NAME", "bee").Throws("boom", "java.lang.RuntimeException: x")
                .On("count", (_, self) => self!.State["n"] = (int)(self.State.GetValueOrDefault("n") ?? 0) + 1);
            var b = new AndroidJavaClass("a.B");
            // The handler returns an int, and the call still delivers it as the long that was
            // asked for.
            Assert.Equal(42L, b.CallStatic<long>("twice", 21));
            Assert.Equal("bee", b.GetStatic<string>("NAME"));
            Assert.Equal("java.lang.RuntimeException: x", Assert.Throws<AndroidJavaException>(() => b.CallStatic("boom")).Message);
            var o = new AndroidJavaObject("a.B");
            o.Call("count");
            Assert.Equal(2, o.Call<int>("count"));
            Assert.Throws<AndroidJavaException>(() => b.CallStatic("absent"));
            // Field reads, constructions and failing calls are recorded too, including the call to
            // a method that has no handler.
            Assert.Equal(["twice", "NAME", "boom", "new", "count", "count", "absent"], java.Calls.Select(c => c.Method));
        }
        Assert.Equal(before, Application.platform);
        Assert.IsType<DesktopJavaVm>(JavaVm.Current);
    }

    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheMainThreadInOrderOneDrainAFrame()
    {
        // Set up on the test's own thread before the worker starts, as this is the thread on which
        // the posted work must run.
        MainThreadContext.Ensure();
        var seen = new List<string>();
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            MainThreadContext.Run(() => seen.Add("a" + (Environment.CurrentManagedThreadId == main)));
            MainThreadContext.Run(() => throw new InvalidOperationException("bad work"));
            MainThreadContext.Run(() =>
            {
                // Work posted while the queue is being drained waits for the next frame, so b
                // appears after the first frame and c only after the second.
                seen.Add("b");
                MainThreadContext.Run(() => seen.Add("c"));
            });
        });
        worker.Start();
        // With the worker finished, everything is queued and the list can be read here without a
        // lock.
        worker.Join();
        Assert.Empty(seen);
        _app.Frames(1, 0.02);
        Assert.Equal(["aTrue", "b"], seen);
        // The item that throws is logged, and b, queued after it, has still run.
        Assert.Contains(_log.Lines, l => l.Message.Contains("bad work", StringComparison.Ordinal));
        _app.Frames(1, 0.02);
        Assert.Equal(["aTrue", "b", "c"], seen);
        Assert.Throws<NotSupportedException>(() => MainThreadContext.Instance.Send(_ => { }, null));
    }

    [Fact]
    public void TheDeviceIdStaysTheSameFromRunToRunAndABrokenFileIsReplaced()
    {
        string id = Device.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // Drops the id held in memory, so the next read has to come from the file.
        Device.ResetForTests();
        Assert.Equal(id, Device.deviceUniqueIdentifier);
        File.WriteAllText(Path.Combine(Application.persistentDataPath, Device.IdFile), "not an id");
        Device.ResetForTests();
        string fresh = Device.deviceUniqueIdentifier;
        Assert.NotEqual(id, fresh);
        // The replacement must be written back, or the id would change again on the next run.
        Assert.Equal(fresh, File.ReadAllText(Path.Combine(Application.persistentDataPath, Device.IdFile)));
    }

    [Fact]
    public void WithoutAWindowTheClipboardIsAProcessBuffer()
    {
        Device.clipboard = "x1";
        Assert.Equal("x1", Device.clipboard);
        // Null is accepted and reads back as empty text, so readers never get null here.
        Device.clipboard = null!;
        Assert.Equal("", Device.clipboard);
    }
}
