namespace Sdk;

/// <summary>A Java object (or, through <see cref="AndroidJavaClass"/>, a class): calls its methods through the Java bridge.</summary>
public class AndroidJavaObject
{
    private readonly object? _handle;

    /// <summary>Creates a Java object of the class with the constructor arguments; throws when the class is missing.</summary>
    public AndroidJavaObject(string className, params object?[] args)
    {
        ClassName = className ?? throw new ArgumentNullException(nameof(className));
        _handle = JavaVm.Current.NewObject(className, args ?? []);
    }

    /// <summary>Wraps a handle the Java side gave back.</summary>
    internal AndroidJavaObject(string className, object? handle)
    {
        ClassName = className;
        _handle = handle;
    }

    /// <summary>The Java class's full name.</summary>
    public string ClassName { get; }

    /// <summary>Calls an instance method without a result.</summary>
    public void Call(string method, params object?[] args) => JavaVm.Current.Call(Handle, ClassName, method, args ?? []);

    /// <summary>Calls an instance method and converts its result.</summary>
    public T? Call<T>(string method, params object?[] args) =>
        JavaVm.Convert<T>(JavaVm.Current.Call(Handle, ClassName, method, args ?? []));

    /// <summary>Calls a static method of the object's class without a result.</summary>
    public void CallStatic(string method, params object?[] args) => JavaVm.Current.CallStatic(ClassName, method, args ?? []);

    /// <summary>Calls a static method of the object's class and converts its result.</summary>
    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaVm.Convert<T>(JavaVm.Current.CallStatic(ClassName, method, args ?? []));

    /// <summary>Reads a static field of the object's class.</summary>
    public T? GetStatic<T>(string field) => JavaVm.Convert<T>(JavaVm.Current.GetStatic(ClassName, field));

    private object Handle => _handle ?? throw new AndroidJavaException("java.lang.NullPointerException: " + ClassName);
}
