namespace Sdk;

/// <summary>A Java class: its static methods and fields. Creating one fails when the class does not exist.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    /// <summary>Finds the class by its full name; throws a ClassNotFoundException where it does not exist.</summary>
    public AndroidJavaClass(string className) : base(className, handle: null) => JavaVm.Current.FindClass(className);
}
