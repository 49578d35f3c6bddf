using Engine;

namespace Sdk;

/// <summary>A class of the fake Java side: its methods' answers and static fields.</summary>
public sealed class FakeJavaClass
{
    private readonly Dictionary<string, Func<object?[], FakeJavaInstance?, object?>> _methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);

    internal FakeJavaClass(string name) => Name = name;

    /// <summary>The class's full name.</summary>
    public string Name { get; }

    /// <summary>The method answers this value (static or instance alike).</summary>
    public FakeJavaClass Returns(string method, object? value) => On(method, (_, _) => value);

    /// <summary>The method runs the body on its arguments and answers its value.</summary>
    public FakeJavaClass On(string method, Func<object?[], object?> body) => On(method, (a, _) => body(a));

    /// <summary>The method runs the body on its arguments and the object it was called on (null for a static call).</summary>
    public FakeJavaClass On(string method, Func<object?[], FakeJavaInstance?, object?> body)
    {
        lock (_methods)
            _methods[method] = body;
        return this;
    }

    /// <summary>The method throws a Java exception with that text.</summary>
    public FakeJavaClass Throws(string method, string javaException) => On(method, (_, _) => throw new AndroidJavaException(javaException));

    /// <summary>Sets a static field.</summary>
    public FakeJavaClass SetField(string field, object? value)
    {
        lock (_fields)
            _fields[field] = value;
        return this;
    }

    internal object? Field(string field)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(field, out var v))
                return v;
        }
        throw new AndroidJavaException("java.lang.NoSuchFieldError: " + Name + "." + field);
    }

    internal object? Run(JavaCall call, FakeJavaInstance? self)
    {
        Func<object?[], FakeJavaInstance?, object?>? body;
        lock (_methods)
            _methods.TryGetValue(call.Method, out body);
        if (body == null)
            throw new AndroidJavaException("java.lang.NoSuchMethodError: " + Name + "." + call.Method);
        return body(call.Args, self);
    }
}
