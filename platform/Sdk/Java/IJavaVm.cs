namespace Sdk;

/// <summary>
/// The Java side the bridge talks to: classes by their full name, their static members, new objects and their
/// instance methods. Every operation may throw <see cref="AndroidJavaException"/>.
/// </summary>
public interface IJavaVm
{
    /// <summary>Checks that the class exists; throws a ClassNotFoundException when it does not.</summary>
    void FindClass(string className);

    /// <summary>Calls a static method; the result is null for a void method.</summary>
    object? CallStatic(string className, string method, object?[] args);

    /// <summary>Reads a static field.</summary>
    object? GetStatic(string className, string field);

    /// <summary>Creates an object of the class with the constructor arguments; answers its handle.</summary>
    object NewObject(string className, object?[] args);

    /// <summary>Calls an instance method of the object behind the handle.</summary>
    object? Call(object handle, string className, string method, object?[] args);
}
