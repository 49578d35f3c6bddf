using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Client.App;

/// <summary>
/// Writes an object's fields as an indented text, one space per level: simple values as name:value lines, other
/// objects as name:{ ... } blocks with their elements or fields inside.
/// </summary>
public static class ObjectDumper
{
    /// <summary>Writes the value under the name at the indent; nothing for null.</summary>
    public static void DumpObject(object? value, string name, int indent, TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        Dump(value, name, indent, writer, new HashSet<object>(ReferenceEqualityComparer.Instance));
    }

    /// <summary>Writes the indent's spaces, then name:value and a line break.</summary>
    public static void WriteValue(object? value, string name, int indent, TextWriter writer)
    {
        WriteIndent(indent, writer);
        writer.Write(name + ":" + Text(value) + "\n");
    }

    /// <summary>Writes one space per indent level.</summary>
    public static void WriteIndent(int indent, TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        for (int i = 0; i < indent; i++)
            writer.Write(' ');
    }

    /// <summary>Does nothing.</summary>
    public static void Dump(object? value)
    {
    }

    // An object already open further up is written as an empty block, so a cycle of references ends.
    private static void Dump(object? value, string name, int indent, TextWriter writer, HashSet<object> open)
    {
        if (value == null)
            return;
        Type type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal or string)
        {
            WriteValue(value, name, indent + 1, writer);
            return;
        }
        WriteIndent(indent, writer);
        writer.Write(name + ":{\n");
        if (open.Add(value))
        {
            if (value is IEnumerable items)
            {
                foreach (object? item in items)
                    Dump(item, name, indent + 1, writer, open);
            }
            else
            {
                if (type.BaseType is { } baseType)
                {
                    foreach (FieldInfo field in baseType.GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
                        Dump(field.GetValue(value), field.Name, indent + 1, writer, open);
                }
                foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
                    Dump(field.GetValue(value), field.Name, indent + 1, writer, open);
            }
            open.Remove(value);
        }
        WriteIndent(indent, writer);
        writer.Write("}\n");
    }

    private static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
