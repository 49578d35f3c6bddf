namespace Sdk;

/// <summary>The desktop's Java side: no class exists, so every call fails as a missing class does.</summary>
public sealed class DesktopJavaVm : IJavaVm
{
    /// <inheritdoc/>
    public void FindClass(string className) => throw AndroidJavaException.ClassNotFound(className);

    /// <inheritdoc/>
    public object? CallStatic(string className, string method, object?[] args) => throw AndroidJavaException.ClassNotFound(className);

    /// <inheritdoc/>
    public object? GetStatic(string className, string field) => throw AndroidJavaException.ClassNotFound(className);

    /// <inheritdoc/>
    public object NewObject(string className, object?[] args) => throw AndroidJavaException.ClassNotFound(className);

    /// <inheritdoc/>
    public object? Call(object handle, string className, string method, object?[] args) => throw AndroidJavaException.ClassNotFound(className);
}
