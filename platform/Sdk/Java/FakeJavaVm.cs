using Engine;

namespace Sdk;

/// <summary>One call that reached the fake Java side: class, method (or "new" or a field name), arguments, static or not.</summary>
public sealed record JavaCall(string ClassName, string Method, object?[] Args, bool IsStatic);

/// <summary>
/// A scriptable Java side for tests: classes exist only when declared, each method answers what the test says (a
/// value, a function of the arguments, or a Java exception), and every call is recorded in order. Installing it
/// makes it the current Java side and switches the platform to Android; disposing puts both back.
/// </summary>
public sealed class FakeJavaVm : IJavaVm, IDisposable
{
    private readonly Dictionary<string, FakeJavaClass> _classes = new(StringComparer.Ordinal);
    private readonly List<JavaCall> _calls = [];
    private readonly IJavaVm _previousVm;
    private readonly RuntimePlatform _previousPlatform;
    private readonly object _gate = new();

    /// <summary>Installs the fake as the Java side and runs the application as Android.</summary>
    public FakeJavaVm()
    {
        _previousVm = JavaVm.Current;
        _previousPlatform = Application.platform;
        JavaVm.Current = this;
        Application.platform = RuntimePlatform.Android;
    }

    /// <summary>The calls so far, in order.</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    /// <summary>The calls of one method name, in order.</summary>
    public IReadOnlyList<JavaCall> CallsOf(string method) => Calls.Where(c => c.Method == method).ToArray();

    /// <summary>Declares a class (or returns the one declared) so that it exists on the fake Java side.</summary>
    public FakeJavaClass Class(string className)
    {
        lock (_gate)
        {
            if (!_classes.TryGetValue(className, out var c))
                _classes[className] = c = new FakeJavaClass(className);
            return c;
        }
    }

    /// <summary>
    /// Calls a proxy's interface method from a new worker thread, as the Java side does, and answers the thread
    /// (already started) so the test can wait for it to finish.
    /// </summary>
    public static Thread InvokeProxyOnWorker(AndroidJavaProxy proxy, string method, params object?[] args)
    {
        var thread = new Thread(() => proxy.Invoke(method, args)) { IsBackground = true, Name = "fake java callback" };
        thread.Start();
        return thread;
    }

    /// <inheritdoc/>
    public void FindClass(string className) => Find(className);

    /// <inheritdoc/>
    public object? CallStatic(string className, string method, object?[] args) => Find(className).Run(Record(className, method, args, true), null);

    /// <inheritdoc/>
    public object? GetStatic(string className, string field)
    {
        var c = Find(className);
        Record(className, field, [], true);
        return c.Field(field);
    }

    /// <inheritdoc/>
    public object NewObject(string className, object?[] args)
    {
        var c = Find(className);
        Record(className, "new", args, false);
        return new FakeJavaInstance(c);
    }

    /// <inheritdoc/>
    public object? Call(object handle, string className, string method, object?[] args) =>
        ((FakeJavaInstance)handle).Class.Run(Record(className, method, args, false), (FakeJavaInstance)handle);

    /// <summary>Puts the previous Java side and platform back.</summary>
    public void Dispose()
    {
        if (JavaVm.Current == this)
            JavaVm.Current = _previousVm;
        Application.platform = _previousPlatform;
    }

    private FakeJavaClass Find(string className)
    {
        lock (_gate)
        {
            if (_classes.TryGetValue(className, out var c))
                return c;
        }
        throw AndroidJavaException.ClassNotFound(className);
    }

    private JavaCall Record(string className, string method, object?[] args, bool isStatic)
    {
        var call = new JavaCall(className, method, args, isStatic);
        lock (_gate)
            _calls.Add(call);
        return call;
    }
}
