namespace Engine;

/// <summary>Marks a non-public field of a component as serialised: cloned by Instantiate and kept in prefab data.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
