/*
 * Turns a template tree into indented JSON and back. Write numbers the objects and components
 * first and then emits the tree, so a field can refer to an id that appears later in the text.
 * Read shares one ReadState across three steps: ReadObject and FillObject build the tree and
 * register ids, the queued field values are converted and set, and OnFieldsLoaded runs last.
 * WriteValue and ReadValue are a matching pair, so a field type added to one needs its case in the
 * other. The checks on the data throw PrefabFormatException with a path such as
 * root.children[0].transform.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads and writes prefab JSON, the engine's own text format for templates.
/// </summary>
/// <remarks>
/// A document is one object:
/// <code>
/// { "format": "prefab", "version": 1, "root": OBJECT }
/// OBJECT    = { "id": 1, "name": "Cell", "active": true, "layer": 0, "tag": "Untagged",
///               "transform": { "id": 2, "type": "Engine.Transform", "position": [0,0,0], "rotation": [0,0,0,1],
///                              "scale": [1,1,1], "fields": { ... } },
///               "components": [ COMPONENT, ... ], "children": [ OBJECT, ... ] }
/// COMPONENT = { "id": 3, "type": "Full.Type.Name", "enabled": true, "fields": { "name": VALUE, ... } }
/// </code>
/// Only "root" and each object's "name" are required; the rest take the defaults of a new object. "id" numbers are
/// unique in the document and let fields refer to objects and components of the same template. The transform's
/// "type" names a transform subclass and its "fields" hold that subclass's serialised fields. Component types are
/// looked up by full name in the loaded assemblies.
///
/// Field values by kind: a number for the integer and floating kinds ("NaN", "Infinity", "-Infinity" as strings), true
/// or false, a string (a one-character string for char), the member name for an enum (a number is accepted too),
/// arrays of numbers for the math types (Vector2 [x,y], Vector3 [x,y,z], Vector4 and Quaternion [x,y,z,w], Color and
/// Color32 [r,g,b,a], Vector2Int [x,y], Vector3Int [x,y,z], Rect [x,y,width,height], Bounds [center x,y,z, size x,y,z]),
/// {"ref": id} or null for a reference to an object or component of the template, and a JSON array for an array or
/// list field. Fields the type does not have are ignored, so data survives a removed field; a value of the wrong kind
/// is an error. Numbers are written and read culture-invariant.
/// </remarks>
public static class PrefabJson
{
    private const string FormatName = "prefab";
    /// <summary>
    /// Written into each document; Read refuses a higher number and accepts a document that has
    /// none.
    /// </summary>
    private const int Version = 1;

    /// <summary>
    /// Component types by the name used in the data. A null value records a name that was not
    /// found, so asking again skips the assembly scan. Entries stay until ResetForTests clears
    /// them.
    /// </summary>
    private static readonly Dictionary<string, Type?> s_typeCache = new(StringComparer.Ordinal);

    // ---- writing ----

    /// <summary>Writes the tree under <paramref name="root"/> as a prefab document.</summary>
    public static string Write(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Keys are compared by identity, so two objects get separate ids whatever equality their
        // types define.
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        AssignIds(root, ids);
        using var stream = new MemoryStream();
        // The writer has its own inner scope because disposing it flushes its buffer; reading the
        // stream before that would lose the end of the document.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", Version);
            writer.WritePropertyName("root");
            WriteObject(writer, root, ids);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Numbers the tree from 1, each object before its components and those before its children. A
    /// root with a transform and one more component takes 1, 2 and 3, and its first child takes 4.
    /// WriteObject looks up ids without a fallback, so both must walk the same tree.
    /// </summary>
    private static void AssignIds(SceneObject obj, Dictionary<EngineObject, int> ids)
    {
        ids[obj] = ids.Count + 1;
        foreach (Component c in obj._components)
            ids[c] = ids.Count + 1;
        foreach (Transform child in obj.transform._children)
            AssignIds(child.sceneObject, ids);
    }

    /// <summary>
    /// Writes one object and, by recursion, its children. The pose is written in local values, so a
    /// subtree keeps its meaning relative to its parent.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject obj, Dictionary<EngineObject, int> ids)
    {
        w.WriteStartObject();
        w.WriteNumber("id", ids[obj]);
        w.WriteString("name", obj.name);
        w.WriteBoolean("active", obj.activeSelf);
        w.WriteNumber("layer", obj.layer);
        w.WriteString("tag", obj.tag);

        Transform t = obj.transform;
        w.WritePropertyName("transform");
        w.WriteStartObject();
        w.WriteNumber("id", ids[t]);
        // A plain transform needs no type, since a new object has one already; the reader adds a
        // transform only when a type is named.
        if (t.GetType() != typeof(Transform))
            w.WriteString("type", t.GetType().FullName);
        w.WritePropertyName("position");
        WriteValue(w, typeof(Vector3), t.localPosition, ids, "position");
        w.WritePropertyName("rotation");
        WriteValue(w, typeof(Quaternion), t.localRotation, ids, "rotation");
        w.WritePropertyName("scale");
        WriteValue(w, typeof(Vector3), t.localScale, ids, "scale");
        WriteFields(w, t, ids);
        w.WriteEndObject();

        w.WriteStartArray("components");
        // Entry 0 is the transform, written above, and the reader refuses a transform in this
        // array.
        for (int i = 1; i < obj._components.Count; i++)
        {
            Component c = obj._components[i];
            w.WriteStartObject();
            w.WriteNumber("id", ids[c]);
            w.WriteString("type", c.GetType().FullName);
            if (c is Behaviour b)
                w.WriteBoolean("enabled", b.enabled);
            WriteFields(w, c, ids);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("children");
        foreach (Transform child in t._children)
            WriteObject(w, child.sceneObject, ids);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the serialised fields under their C# field names, so renaming a field changes the
    /// format. A type without such fields gets no "fields" property, which QueueFields accepts.
    /// </summary>
    private static void WriteFields(Utf8JsonWriter w, Component c, Dictionary<EngineObject, int> ids)
    {
        FieldInfo[] fields = SerializedFields.Of(c.GetType());
        if (fields.Length == 0)
            return;
        w.WritePropertyName("fields");
        w.WriteStartObject();
        foreach (FieldInfo f in fields)
        {
            w.WritePropertyName(f.Name);
            WriteValue(w, f.FieldType, f.GetValue(c), ids, $"{c.GetType().Name}.{f.Name}");
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one value by its runtime type, with the declared type used only to recognise arrays
    /// and lists and to name the type in the final error. The where text names the field in
    /// messages and stays the same for the items of a list.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, Type type, object? value, Dictionary<EngineObject, int> ids, string where)
    {
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        // Items go through this method again, so a list may hold references, nulls or math types.
        // The string test keeps text out of this branch, to be written as one JSON string below.
        if (SerializedFields.ElementType(type) is { } element && type != typeof(string))
        {
            w.WriteStartArray();
            foreach (object? item in (IEnumerable)value)
                WriteValue(w, element, item, ids, where);
            w.WriteEndArray();
            return;
        }
        switch (value)
        {
            case EngineObject reference:
                // Only ids of this document can be written. A live target outside the tree becomes
                // null with a warning, while a destroyed one becomes null silently.
                if (ids.TryGetValue(reference, out int id) && !reference.IsDestroyed)
                {
                    w.WriteStartObject();
                    w.WriteNumber("ref", id);
                    w.WriteEndObject();
                }
                else
                {
                    if (!reference.IsDestroyed)
                        EngineLog.LogWarning($"Prefab JSON: {where} refers to '{reference.name}' outside the template; it is written as null.");
                    w.WriteNullValue();
                }
                return;
            case bool b:
                w.WriteBooleanValue(b);
                return;
            case string s:
                w.WriteStringValue(s);
                return;
            case char ch:
                w.WriteStringValue(ch.ToString());
                return;
            // Must stand before the IConvertible case, which enums also match and which would
            // write the number in place of the member name.
            case Enum e:
                w.WriteStringValue(e.ToString());
                return;
            case float f:
                WriteFloat(w, f);
                return;
            case double d:
                WriteDouble(w, d);
                return;
            case Vector2 v:
                Floats(w, v.x, v.y);
                return;
            case Vector3 v:
                Floats(w, v.x, v.y, v.z);
                return;
            case Vector4 v:
                Floats(w, v.x, v.y, v.z, v.w);
                return;
            case Quaternion q:
                Floats(w, q.x, q.y, q.z, q.w);
                return;
            case Color c:
                Floats(w, c.r, c.g, c.b, c.a);
                return;
            case Rect r:
                Floats(w, r.x, r.y, r.width, r.height);
                return;
            case Bounds bo:
                Floats(w, bo.center.x, bo.center.y, bo.center.z, bo.size.x, bo.size.y, bo.size.z);
                return;
            case Color32 c:
                Ints(w, c.r, c.g, c.b, c.a);
                return;
            case Vector2Int v:
                Ints(w, v.x, v.y);
                return;
            case Vector3Int v:
                Ints(w, v.x, v.y, v.z);
                return;
            // Has its own case because ToInt64 below overflows above 9223372036854775807, while a
            // ulong reaches about twice that.
            case ulong ul:
                w.WriteNumberValue(ul);
                return;
            // Takes the remaining integer kinds, from sbyte to long. Strings, bool, char, float,
            // double and enums are IConvertible too, so their cases have to stay above this one.
            case IConvertible integer:
                w.WriteNumberValue(integer.ToInt64(CultureInfo.InvariantCulture));
                return;
        }
        throw new InvalidOperationException($"Prefab JSON: {where} has a value of type {type.Name} that cannot be written.");
    }

    /// <summary>
    /// JSON has no number form for NaN or the infinities, and Utf8JsonWriter throws on them. They
    /// go out as the invariant strings "NaN", "Infinity" and "-Infinity", which Double reads back.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
            w.WriteNumberValue(f);
        else
            w.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The same rule for double. Floats do not pass through here, because 0.1f widened to double
    /// would be written as 0.10000000149011612.
    /// </summary>
    private static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
            w.WriteNumberValue(d);
        else
            w.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writes the math types as a flat array. The order of the arguments is the format, and
    /// ReadValue takes the numbers back by position.
    /// </summary>
    private static void Floats(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (float f in values)
            WriteFloat(w, f);
        w.WriteEndArray();
    }

    private static void Ints(Utf8JsonWriter w, params int[] values)
    {
        w.WriteStartArray();
        foreach (int i in values)
            w.WriteNumberValue(i);
        w.WriteEndArray();
    }

    // ---- reading ----

    private sealed class ReadState
    {
        /// <summary>
        /// Filled by Register while the tree is built, and searched for references only after the
        /// whole tree exists.
        /// </summary>
        public readonly Dictionary<int, EngineObject> ById = [];
        /// <summary>
        /// Field values waiting for the second step, in document order. They wait because a
        /// reference may name an object further down that has not been built yet.
        /// </summary>
        public readonly List<(Component Target, FieldInfo Field, JsonElement Value, string Where)> Fields = [];
    }

    /// <summary>
    /// Reads a prefab document into a template tree that belongs to no scene. Malformed JSON, a missing name, an
    /// unknown component type, a duplicate id, a dangling reference or a value of the wrong kind throws a
    /// <see cref="PrefabFormatException"/> whose message says where.
    /// </summary>
    public static SceneObject Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new PrefabFormatException(
                $"Prefab JSON is malformed at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {FirstLine(e.Message)}", e);
        }
        // The filter on this try looks at the assembly of the method that threw, so an
        // InvalidOperationException thrown by engine or component code passes on unchanged.
        try
        {
            using (document)
            {
                JsonElement top = document.RootElement;
                if (top.ValueKind != JsonValueKind.Object)
                    throw new PrefabFormatException("Prefab JSON must be an object with a \"root\" object.");
                // A document without "format" is accepted; a string other than FormatName is not.
                if (top.TryGetProperty("format", out JsonElement format) && format.ValueKind == JsonValueKind.String && format.GetString() != FormatName)
                    throw new PrefabFormatException($"Prefab JSON has the format \"{format.GetString()}\", not \"{FormatName}\".");
                // A missing version passes. Otherwise 2 is refused as too new, and 1.5 or "1"
                // because it is not a JSON integer.
                if (top.TryGetProperty("version", out JsonElement version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v > Version))
                    throw new PrefabFormatException($"Prefab JSON version {version} is not supported (this engine reads version {Version}).");
                if (!top.TryGetProperty("root", out JsonElement rootElement) || rootElement.ValueKind != JsonValueKind.Object)
                    throw new PrefabFormatException("Prefab JSON has no \"root\" object.");
                var state = new ReadState();
                // Stands outside the inner try because ReadObject destroys its own root when it
                // fails; the inner try covers failures after the tree is complete.
                SceneObject root = ReadObject(rootElement, null, state, "root");
                try
                {
                    // The ids are all registered by now, so forward and backward references
                    // resolve alike. SetValue writes the field itself and runs no property setter.
                    foreach ((Component target, FieldInfo field, JsonElement value, string where) in state.Fields)
                        field.SetValue(target, ReadValue(field.FieldType, value, state, where));
                    // A component has one queue entry per field, so this set limits it to one
                    // call. The separate loop makes each call come after the fields of the whole
                    // tree are set. A component with no queued field gets no call.
                    var loaded = new HashSet<Component>(ReferenceEqualityComparer.Instance);
                    foreach ((Component target, _, _, _) in state.Fields)
                    {
                        if (loaded.Add(target))
                            target.OnFieldsLoaded();
                    }
                }
                catch
                {
                    // The caller receives no root on failure, so the template is destroyed here
                    // before the same exception goes on.
                    root.DestroyNow();
                    throw;
                }
                return root;
            }
        }
        catch (InvalidOperationException e) when (e.TargetSite?.DeclaringType?.Assembly == typeof(JsonElement).Assembly)
        {
            // The reader gives a text that is not valid UTF-16 (an escaped lone surrogate) as this error, not as bad JSON.
            throw new PrefabFormatException("Prefab JSON holds a text that is not valid Unicode: " + FirstLine(e.Message), e);
        }
    }

    /// <summary>
    /// Cuts a message at its first newline and drops the carriage return before it, so "a\r\nb"
    /// gives "a". Text without a newline comes back as it is.
    /// </summary>
    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd();
    }

    /// <summary>
    /// Builds one object and, through FillObject, its subtree. With a null parent it makes the
    /// detached root; otherwise the object is created under the given transform and so stays in the
    /// same template.
    /// </summary>
    private static SceneObject ReadObject(JsonElement e, Transform? parent, ReadState state, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new PrefabFormatException($"Prefab JSON: {where} must be an object.");
        // The name is checked before the object is created, so a failure here leaves nothing of
        // this object to clean up. An empty string is accepted; a number or null is not.
        string name = e.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : throw new PrefabFormatException($"Prefab JSON: {where} has no \"name\" string.");
        SceneObject obj = parent is null ? SceneObject.CreateDetached(name) : new SceneObject(name, parent);
        try
        {
            FillObject(e, obj, state, where);
        }
        catch when (parent is null)
        {
            // Only the call for the root cleans up. An exception from a child passes through the
            // calls of its parents until it gets here, and the partly built tree is released
            // through its root.
            obj.DestroyNow();
            throw;
        }
        return obj;
    }

    /// <summary>
    /// Applies the properties of one JSON object to a new scene object. An absent property leaves
    /// the new object's default in place. The transform comes before the components and children,
    /// since children are attached to obj.transform and need the final one.
    /// </summary>
    private static void FillObject(JsonElement e, SceneObject obj, ReadState state, string where)
    {
        Register(e, obj, state, where);
        if (e.TryGetProperty("active", out JsonElement active))
            obj._activeSelf = Bool(active, where + ".active");
        if (e.TryGetProperty("layer", out JsonElement layer))
        {
            int value = Int(layer, where + ".layer");
            // The cast folds both bounds into one test, as a negative number wraps to a large one:
            // -1 becomes 4294967295 and fails like 32 does.
            if ((uint)value > 31u)
                throw new PrefabFormatException($"Prefab JSON: {where}.layer is {value}; a layer is 0 to 31.");
            obj.layer = value;
        }
        if (e.TryGetProperty("tag", out JsonElement tag))
            obj.tag = Str(tag, where + ".tag");

        if (e.TryGetProperty("transform", out JsonElement t))
        {
            string tw = where + ".transform";
            if (t.ValueKind != JsonValueKind.Object)
                throw new PrefabFormatException($"Prefab JSON: {tw} must be an object.");
            if (t.TryGetProperty("type", out JsonElement type))
            {
                Type transformType = ResolveComponentType(Str(type, tw + ".type"), tw);
                if (!typeof(Transform).IsAssignableFrom(transformType))
                    throw new PrefabFormatException($"Prefab JSON: {tw}.type '{transformType.FullName}' is not a transform.");
                // Must come before obj.transform is read below, so the id, pose and fields go to
                // the transform of the named type.
                obj.AddComponent(transformType);
            }
            Transform transform = obj.transform;
            Register(t, transform, state, tw);
            // The pose is set at once because it holds no references. ReadValue refuses null for a
            // value type, so the cast gets a real vector, and [1,2] fails as not being an array of
            // 3 numbers.
            if (t.TryGetProperty("position", out JsonElement p))
                transform.localPosition = (Vector3)ReadValue(typeof(Vector3), p, state, tw + ".position")!;
            if (t.TryGetProperty("rotation", out JsonElement r))
                transform.localRotation = (Quaternion)ReadValue(typeof(Quaternion), r, state, tw + ".rotation")!;
            if (t.TryGetProperty("scale", out JsonElement s))
                transform.localScale = (Vector3)ReadValue(typeof(Vector3), s, state, tw + ".scale")!;
            QueueFields(t, transform, state, tw);
        }

        if (e.TryGetProperty("components", out JsonElement components))
        {
            if (components.ValueKind != JsonValueKind.Array)
                throw new PrefabFormatException($"Prefab JSON: {where}.components must be an array.");
            int i = 0;
            foreach (JsonElement c in components.EnumerateArray())
            {
                // The index counts from zero and goes into messages, so the second component of
                // the root is root.components[1].
                string cw = $"{where}.components[{i++}]";
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement type))
                    throw new PrefabFormatException($"Prefab JSON: {cw} must be an object with a \"type\".");
                Type componentType = ResolveComponentType(Str(type, cw + ".type"), cw);
                if (typeof(Transform).IsAssignableFrom(componentType))
                    throw new PrefabFormatException($"Prefab JSON: {cw} is a transform; it goes in \"transform\".");
                Component component = obj.AddComponent(componentType);
                Register(c, component, state, cw);
                // On a component that is not a Behaviour the property is ignored, without a check
                // of its value.
                if (c.TryGetProperty("enabled", out JsonElement enabled) && component is Behaviour behaviour)
                    behaviour.SetEnabledFlag(Bool(enabled, cw + ".enabled"));
                QueueFields(c, component, state, cw);
            }
        }

        if (e.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
                throw new PrefabFormatException($"Prefab JSON: {where}.children must be an array.");
            int i = 0;
            // Each child is attached to its parent as it is created, so document order sets the
            // order of creation.
            foreach (JsonElement child in children.EnumerateArray())
                ReadObject(child, obj.transform, state, $"{where}.children[{i++}]");
        }
    }

    /// <summary>
    /// Makes an object or component available to {"ref": id}. Without an id it loads normally but
    /// cannot be referred to. Ids need only be distinct integers, with no order or starting value;
    /// a second use of one is an error.
    /// </summary>
    private static void Register(JsonElement e, EngineObject target, ReadState state, string where)
    {
        if (!e.TryGetProperty("id", out JsonElement idElement))
            return;
        int id = Int(idElement, where + ".id");
        if (!state.ById.TryAdd(id, target))
            throw new PrefabFormatException($"Prefab JSON: {where}.id {id} is used twice.");
    }

    /// <summary>
    /// Queues the fields that the component type has and sets none of them yet.
    /// </summary>
    private static void QueueFields(JsonElement e, Component component, ReadState state, string where)
    {
        if (!e.TryGetProperty("fields", out JsonElement fields))
            return;
        if (fields.ValueKind != JsonValueKind.Object)
            throw new PrefabFormatException($"Prefab JSON: {where}.fields must be an object.");
        FieldInfo[] known = SerializedFields.Of(component.GetType());
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            // Names match exactly, including case, and an unknown one is skipped. A name given
            // twice is queued twice, and the later value wins because the queue is worked through
            // in order.
            FieldInfo? field = Array.Find(known, f => f.Name == property.Name);
            if (field is not null)
                state.Fields.Add((component, field, property.Value.Clone(), $"{where}.fields.{property.Name}"));
        }
    }

    /// <summary>
    /// Finds a component type by name and checks that it can be added to an object. The where text
    /// only serves the error messages.
    /// </summary>
    private static Type ResolveComponentType(string name, string where)
    {
        if (!s_typeCache.TryGetValue(name, out Type? type))
        {
            // For a name without an assembly, Type.GetType searches just this assembly and the
            // core library, so component types defined elsewhere need the scan below. The first
            // assembly that has the name wins.
            type = Type.GetType(name, throwOnError: false);
            if (type is null)
            {
                foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
                {
                    type = assembly.GetType(name, throwOnError: false);
                    if (type is not null)
                        break;
                }
            }
            s_typeCache[name] = type;
        }
        // These checks stand outside the cache block, so a cached miss or unsuitable type still
        // fails with the place of the current use.
        if (type is null)
            throw new PrefabFormatException($"Prefab JSON: {where} names the component type '{name}', which was not found.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new PrefabFormatException($"Prefab JSON: {where} names '{name}', which is not a concrete component type.");
        return type;
    }

    /// <summary>
    /// Converts one JSON value to an object that fits a field of the given type, calling itself for
    /// the items of arrays and lists. The order of the tests matters where types overlap, as with
    /// the primitives below.
    /// </summary>
    private static object? ReadValue(Type type, JsonElement e, ReadState state, string where)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits strings, arrays, lists and references, but not a number, bool, enum or
            // math type.
            if (type.IsValueType)
                throw Wrong(where, type, e);
            return null;
        }
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Wrong(where, type, e);
        if (SerializedFields.ElementType(type) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array)
                throw Wrong(where, type, e);
            var items = new List<object?>();
            int i = 0;
            // The item's index is added to the path, so a bad third item is reported with [2] at
            // the end.
            foreach (JsonElement item in e.EnumerateArray())
                items.Add(ReadValue(element, item, state, $"{where}[{i++}]"));
            if (type.IsArray)
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int k = 0; k < items.Count; k++)
                    array.SetValue(items[k], k);
                return array;
            }
            // The count goes to the list's constructor as its capacity, so the list starts empty
            // and the items are added after.
            var list = (IList)Activator.CreateInstance(type, items.Count)!;
            foreach (object? item in items)
                list.Add(item);
            return list;
        }
        if (SerializedFields.IsReference(type))
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out JsonElement refElement))
                throw Wrong(where, type, e);
            // Works only after the whole tree has been registered, which is why fields are queued
            // before they come here.
            int id = Int(refElement, where + ".ref");
            if (!state.ById.TryGetValue(id, out EngineObject? target))
                throw new PrefabFormatException($"Prefab JSON: {where} refers to id {id}, which the template does not have.");
            // Tested here so that a mismatch, such as a field for a scene object that refers to a
            // transform's id, gives an error with its place in the data before SetValue is
            // reached.
            if (!type.IsInstanceOfType(target))
                throw new PrefabFormatException($"Prefab JSON: {where} refers to id {id}, a {target.GetType().Name}, not a {type.Name}.");
            return target;
        }
        if (type == typeof(bool))
            return Bool(e, where);
        if (type.IsEnum)
            return ReadEnum(type, e, where);
        if (type == typeof(char))
        {
            string s = e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Wrong(where, type, e);
            // Length counts UTF-16 units, so a character outside the basic plane, which takes two,
            // is refused.
            return s.Length == 1 ? s[0] : throw new PrefabFormatException($"Prefab JSON: {where} must be a one-character string.");
        }
        if (type == typeof(float))
            return (float)Double(e, where);
        if (type == typeof(double))
            return Double(e, where);
        // bool, char, float and double are primitives as well and have been handled above, so the
        // integer kinds are what is left.
        if (type.IsPrimitive)
            return ReadInteger(type, e, where);
        if (type == typeof(Vector2))
        {
            float[] f = FloatArray(e, 2, where);
            return new Vector2(f[0], f[1]);
        }
        if (type == typeof(Vector3))
        {
            float[] f = FloatArray(e, 3, where);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (type == typeof(Vector4))
        {
            float[] f = FloatArray(e, 4, where);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Quaternion))
        {
            float[] f = FloatArray(e, 4, where);
            return new Quaternion(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Color))
        {
            float[] f = FloatArray(e, 4, where);
            return new Color(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Rect))
        {
            float[] f = FloatArray(e, 4, where);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (type == typeof(Bounds))
        {
            float[] f = FloatArray(e, 6, where);
            return new Bounds(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]));
        }
        if (type == typeof(Color32))
        {
            // The range is checked before the casts below, which would otherwise turn 256 into 0.
            long[] i = IntArray(e, 4, 0, 255, where);
            return new Color32((byte)i[0], (byte)i[1], (byte)i[2], (byte)i[3]);
        }
        if (type == typeof(Vector2Int))
        {
            long[] i = IntArray(e, 2, int.MinValue, int.MaxValue, where);
            return new Vector2Int((int)i[0], (int)i[1]);
        }
        if (type == typeof(Vector3Int))
        {
            long[] i = IntArray(e, 3, int.MinValue, int.MaxValue, where);
            return new Vector3Int((int)i[0], (int)i[1], (int)i[2]);
        }
        throw new PrefabFormatException($"Prefab JSON: {where} has the type {type.Name}, which prefab data cannot hold.");
    }

    /// <summary>
    /// Accepts a member name with exact case, or a JSON number. A number is converted without a
    /// check that the enum defines it.
    /// </summary>
    private static object ReadEnum(Type type, JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long number))
            return Enum.ToObject(type, number);
        // Enum.TryParse also takes numeric text, so the tests on the first character turn away "3"
        // and "-1". Indexing that character cannot fail, since an empty string has already failed
        // to parse. Comma-separated names, as a flags value is written, do parse.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? value)
            && !char.IsDigit(e.GetString()![0]) && e.GetString()![0] != '-')
            return value!;
        throw new PrefabFormatException($"Prefab JSON: {where} is {Describe(e)}, not a member of {type.Name}.");
    }

    /// <summary>
    /// Reads through long and lets ChangeType check the target's range: 300 for a byte overflows,
    /// and 1.5 already fails in GetInt64. Both come out as a PrefabFormatException that quotes the
    /// raw number.
    /// </summary>
    private static object ReadInteger(Type type, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Wrong(where, type, e);
        try
        {
            // Read apart from the others because the upper half of ulong does not fit in a long.
            if (type == typeof(ulong))
                return e.GetUInt64();
            long value = e.GetInt64();
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or InvalidCastException)
        {
            throw new PrefabFormatException($"Prefab JSON: {where} is {e.GetRawText()}, which is not a {type.Name}.", ex);
        }
    }

    /// <summary>
    /// Reads a number or one of the three strings that WriteFloat and WriteDouble use for values
    /// JSON cannot express. The match is exact, so "nan" and "1.5" are refused.
    /// </summary>
    private static double Double(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return e.GetDouble();
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }
        throw new PrefabFormatException($"Prefab JSON: {where} is {Describe(e)}, not a number.");
    }

    /// <summary>
    /// Demands exactly the given length, so callers can index the result without checks. Items go
    /// through Double, so a vector may hold "NaN" or an infinity, and a number beyond the float
    /// range becomes an infinity in the cast.
    /// </summary>
    private static float[] FloatArray(JsonElement e, int length, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != length)
            throw new PrefabFormatException($"Prefab JSON: {where} must be an array of {length} numbers.");
        var result = new float[length];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            result[i] = (float)Double(item, $"{where}[{i}]");
            i++;
        }
        return result;
    }

    /// <summary>
    /// The integer counterpart, with min and max both allowed. Values are held as long so that a
    /// number too large for int can be compared and refused before the caller casts it.
    /// </summary>
    private static long[] IntArray(JsonElement e, int length, long min, long max, string where)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != length)
            throw new PrefabFormatException($"Prefab JSON: {where} must be an array of {length} integers.");
        var result = new long[length];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // The kind is tested first because TryGetInt64 throws on anything but a number; for
            // 1.5 it returns false.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt64(out long value) || value < min || value > max)
                throw new PrefabFormatException($"Prefab JSON: {where}[{i}] must be an integer from {min} to {max}.");
            result[i++] = value;
        }
        return result;
    }

    /// <summary>
    /// Nothing is converted: 0, 1 and "true" are errors.
    /// </summary>
    private static bool Bool(JsonElement e, string where) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new PrefabFormatException($"Prefab JSON: {where} is {Describe(e)}, not true or false."),
    };

    /// <summary>
    /// Refuses fractions and numbers outside the int range, such as 3000000000, and tests the kind
    /// first because TryGetInt32 throws on other kinds.
    /// </summary>
    private static int Int(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int value)
            ? value
            : throw new PrefabFormatException($"Prefab JSON: {where} is {Describe(e)}, not an integer.");

    /// <summary>
    /// Null is refused too, so a "tag" may be left out but not set to null.
    /// </summary>
    private static string Str(JsonElement e, string where) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new PrefabFormatException($"Prefab JSON: {where} is {Describe(e)}, not a string.");

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, which lets it stand in conditional
    /// expressions.
    /// </summary>
    private static PrefabFormatException Wrong(string where, Type type, JsonElement e) =>
        new($"Prefab JSON: {where} is {Describe(e)}, which does not fit a field of type {type.Name}.");

    /// <summary>
    /// Quotes the raw JSON for a message, so a string keeps its quotation marks. Text over 40
    /// characters is cut to 40 plus three dots, which keeps a large array from filling the message.
    /// </summary>
    private static string Describe(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    /// <summary>
    /// Forgets both found types and recorded misses, so the next lookup of a name searches the
    /// assemblies again.
    /// </summary>
    internal static void ResetForTests() => s_typeCache.Clear();
}
