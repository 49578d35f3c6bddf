using System.Reflection;

namespace Sdk;

/// <summary>
/// A game object that implements a Java interface: the Java side calls its methods by name, on a thread of its own.
/// By default a call runs the public method of the same name and argument count.
/// </summary>
public class AndroidJavaProxy
{
    /// <summary>A proxy for the Java interface of that full name.</summary>
    public AndroidJavaProxy(string javaInterface) => JavaInterface = javaInterface ?? throw new ArgumentNullException(nameof(javaInterface));

    /// <summary>The Java interface's full name.</summary>
    public string JavaInterface { get; }

    /// <summary>Runs the interface method the Java side called; a method the proxy lacks throws a NoSuchMethodError.</summary>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        foreach (MethodInfo m in GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name == methodName && m.GetParameters().Length == args.Length && m.DeclaringType != typeof(AndroidJavaProxy))
                return m.Invoke(this, args);
        }
        throw new AndroidJavaException("java.lang.NoSuchMethodError: " + JavaInterface + "." + methodName);
    }
}
