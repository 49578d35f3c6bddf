namespace Sdk;

/// <summary>A Java exception thrown by a call through the Java bridge; the message is the Java exception's text.</summary>
public sealed class AndroidJavaException : Exception
{
    /// <summary>An exception with the Java side's text (class name, a colon and the message, as Java prints it).</summary>
    public AndroidJavaException(string message) : base(message)
    {
    }

    /// <summary>The exception a missing class gives: "java.lang.ClassNotFoundException: " and the class name.</summary>
    public static AndroidJavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException: " + className);
}
