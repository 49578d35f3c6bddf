/*
 * Turns skeleton JSON text into a SkeletonData whose name references have been looked up. The
 * public Read parses the text and hands the root to the private Read, which builds bones, slots,
 * attachments, events and animations in that order, because later stages look up names in the
 * lists earlier ones filled. The small helpers at the end fetch typed values and throw
 * FormatException on a wrong shape; the public Read turns that into a logged error and null. So a
 * malformed text yields no partial skeleton, while an attachment without a region is merely
 * skipped. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.Rendering;

namespace Skeleton;

/// <summary>
/// Reads skeletons from our JSON format:
/// <code>
/// { "defaultMix": 0.2,
///   "bones": [ {"name": "root"}, {"name": "arm", "parent": "root", "x": 0, "y": 40, "rotation": 0, "scaleX": 1, "scaleY": 1} ],
///   "slots": [ {"name": "arm", "bone": "arm", "attachment": "arm", "color": "ffffffff"} ],
///   "attachments": { "arm": { "arm": {"region": "arm", "x": 0, "y": 20, "rotation": 0, "width": 16, "height": 40} } },
///   "events": { "step": {"int": 0, "float": 0, "string": ""} },
///   "animations": { "wave": {
///       "bones": { "arm": { "rotate": [{"time": 0, "angle": 0}], "translate": [{"time": 0, "x": 0, "y": 0}],
///                           "scale": [{"time": 0, "x": 1, "y": 1}] } },
///       "slots": { "arm": { "attachment": [{"time": 0, "name": "arm"}], "color": [{"time": 0, "color": "ffffffff"}] } },
///       "events": [ {"time": 0.5, "name": "step"} ] } } }
/// </code>
/// Bones list parents before children. Positions are in skeleton units (UI pixels at scale 1), angles in degrees
/// counter-clockwise, colours "rrggbb" or "rrggbbaa". A key rotation adds to the setup rotation, a key translation to
/// the setup position, a key scale multiplies the setup scale. Attachment sizes default to their region's pixel size.
/// </summary>
public static class SkeletonJson
{
    /// <summary>Most bones, slots, or keys of one timeline a skeleton may have.</summary>
    public const int MaxItems = 4096;

    public static SkeletonData? Read(string name, string? json, SpriteAtlas? atlas)
    {
        // JsonDocument.Parse throws ArgumentNullException for a null text, which the filter below
        // would let through, so null is turned away here.
        if (string.IsNullOrEmpty(json))
        {
            EngineLog.LogError($"SkeletonData: the skeleton {name} has no text");
            return null;
        }
        try
        {
            // The document is disposed on return and its elements become unusable, so the skeleton
            // must hold only strings, numbers and arrays copied out of it, never a JsonElement or
            // a lazy query over one.
            using var doc = JsonDocument.Parse(json);
            // The filter covers bad syntax (JsonException), the checks of this class
            // (FormatException) and JsonElement refusing a value, such as a string with a lone
            // surrogate escape (InvalidOperationException). Other exceptions reach the caller.
            return Read(name, doc.RootElement, atlas);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            EngineLog.LogError($"SkeletonData: cannot read the skeleton {name}: {e.Message}");
            return null;
        }
    }

    static SkeletonData Read(string name, JsonElement root, SpriteAtlas? atlas)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the root is not an object");
        var bones = new List<BoneData>();
        foreach (var e in Array(root, "bones", required: true))
        {
            string boneName = Text(e, "name") ?? throw new FormatException($"bone {bones.Count} has no name");
            // Parents, slots and timelines find a bone by the first match on its name, so a second
            // bone of that name could not be reached.
            if (bones.Any(b => b.Name == boneName))
                throw new FormatException($"two bones are named \"{boneName}\"");
            string? parentName = Text(e, "parent");
            BoneData? parent = null;
            // The parent is searched only among bones already read, so a bone naming itself, a
            // later bone or a cycle fails here. That gives the parents-first order
            // Bone.UpdateWorldTransform relies on, since it reads the parent's finished matrix.
            if (parentName != null)
                parent = bones.FirstOrDefault(b => b.Name == parentName)
                    ?? throw new FormatException($"the parent \"{parentName}\" of bone \"{boneName}\" does not come before it");
            else if (bones.Count > 0)
                throw new FormatException($"bone \"{boneName}\" has no parent; only the first bone is a root");
            // The count before adding is the bone's own position: the third bone gets index 2, the
            // number FindIndex later returns for its timelines.
            bones.Add(new BoneData(bones.Count, boneName, parent)
            {
                X = Num(e, "x", 0f),
                Y = Num(e, "y", 0f),
                Rotation = Num(e, "rotation", 0f),
                ScaleX = Num(e, "scaleX", 1f),
                ScaleY = Num(e, "scaleY", 1f),
            });
        }
        if (bones.Count == 0)
            throw new FormatException("the skeleton has no bones");

        var slots = new List<SlotData>();
        foreach (var e in Array(root, "slots", required: false))
        {
            string slotName = Text(e, "name") ?? throw new FormatException($"slot {slots.Count} has no name");
            if (slots.Any(s => s.Name == slotName))
                throw new FormatException($"two slots are named \"{slotName}\"");
            string boneName = Text(e, "bone") ?? throw new FormatException($"slot \"{slotName}\" names no bone");
            BoneData bone = bones.FirstOrDefault(b => b.Name == boneName)
                ?? throw new FormatException($"slot \"{slotName}\" names the missing bone \"{boneName}\"");
            // The setup attachment is stored as a bare name, since the slot's attachments are read
            // only afterwards.
            slots.Add(new SlotData(slots.Count, slotName, bone)
            {
                Attachment = Text(e, "attachment"),
                Color = e.TryGetProperty("color", out var c) ? ParseColor(c) : Color.white,
            });
        }

        // The first region found supplies the one texture SkeletonGraphic reports as its main
        // texture; it stays null when no attachment finds a region.
        Texture2D? texture = null;
        if (root.TryGetProperty("attachments", out var attachments))
        {
            foreach (var (slotName, list) in Members(attachments, "attachments"))
            {
                SlotData slot = slots.FirstOrDefault(s => s.Name == slotName)
                    ?? throw new FormatException($"attachments name the missing slot \"{slotName}\"");
                foreach (var (attachmentName, a) in Members(list, "the attachments of slot " + slotName))
                {
                    // An attachment without a "region" uses its own name as the region name.
                    string region = Text(a, "region") ?? attachmentName;
                    // A null atlas gives a null sprite for each attachment, so the skeleton still
                    // loads, with one logged error per attachment and none of them present.
                    Sprite? sprite = atlas?.GetSprite(region);
                    if (sprite == null)
                    {
                        EngineLog.LogError($"SkeletonData: the skeleton {name} has no region \"{region}\" for the attachment \"{attachmentName}\" of slot \"{slotName}\"");
                        continue;
                    }
                    texture ??= sprite.texture;
                    var attachment = new RegionAttachment(attachmentName, sprite)
                    {
                        X = Num(a, "x", 0f),
                        Y = Num(a, "y", 0f),
                        Rotation = Num(a, "rotation", 0f),
                        ScaleX = Num(a, "scaleX", 1f),
                        ScaleY = Num(a, "scaleY", 1f),
                    };
                    // The constructor has already set the size from the region's rect, so passing
                    // the current value as the fallback keeps it. A 16 by 40 region with only
                    // "width": 32 becomes 32 by 40.
                    attachment.Width = Num(a, "width", attachment.Width);
                    attachment.Height = Num(a, "height", attachment.Height);
                    // JSON may repeat a member name; the indexer lets the last one win where Add
                    // would throw. Events and animations below behave the same way.
                    slot.Attachments[attachmentName] = attachment;
                }
            }
        }

        var events = new Dictionary<string, EventData>(StringComparer.Ordinal);
        if (root.TryGetProperty("events", out var eventList))
        {
            foreach (var (eventName, e) in Members(eventList, "events"))
                events[eventName] = new EventData(eventName) { Int = Int(e, "int", 0), Float = Num(e, "float", 0f), String = Text(e, "string") ?? "" };
        }

        var animations = new Dictionary<string, SkeletonClip>(StringComparer.Ordinal);
        if (root.TryGetProperty("animations", out var animationList))
        {
            // Events must be complete by now, because an event key copies its defaults from the
            // declaration.
            foreach (var (animationName, a) in Members(animationList, "animations"))
                animations[animationName] = ReadAnimation(animationName, a, bones, slots, events);
        }
        float mix = Num(root, "defaultMix", 0f);
        // A negative crossfade time is raised to 0 rather than rejected.
        return new SkeletonData(name, [.. bones], [.. slots], events, animations, mix < 0f ? 0f : mix, texture);
    }

    static SkeletonClip ReadAnimation(string name, JsonElement a, List<BoneData> bones, List<SlotData> slots, Dictionary<string, EventData> events)
    {
        var timelines = new List<Timeline>();
        if (a.TryGetProperty("bones", out var boneTimelines))
        {
            foreach (var (boneName, t) in Members(boneTimelines, $"the bones of animation {name}"))
            {
                // Timelines take the bone's index rather than the BoneData, so the order of the
                // bone list must not change after this point.
                int bone = bones.FindIndex(b => b.Name == boneName);
                if (bone < 0)
                    throw new FormatException($"animation \"{name}\" keys the missing bone \"{boneName}\"");
                // A missing "angle" counts as 0 and a missing scale factor below as 1, the values
                // that leave the setup pose unchanged.
                if (Keys(t, "rotate", out var keys))
                    timelines.Add(new RotateTimeline(bone, Times(keys, name), keys.Select(k => Num(k, "angle", 0f)).ToArray()));
                if (Keys(t, "translate", out keys))
                    timelines.Add(new TranslateTimeline(bone, Times(keys, name), keys.Select(k => Num(k, "x", 0f)).ToArray(), keys.Select(k => Num(k, "y", 0f)).ToArray()));
                if (Keys(t, "scale", out keys))
                    timelines.Add(new ScaleTimeline(bone, Times(keys, name), keys.Select(k => Num(k, "x", 1f)).ToArray(), keys.Select(k => Num(k, "y", 1f)).ToArray()));
            }
        }
        if (a.TryGetProperty("slots", out var slotTimelines))
        {
            foreach (var (slotName, t) in Members(slotTimelines, $"the slots of animation {name}"))
            {
                int slot = slots.FindIndex(s => s.Name == slotName);
                if (slot < 0)
                    throw new FormatException($"animation \"{name}\" keys the missing slot \"{slotName}\"");
                // A key whose "name" is missing or null puts null in the array, so the names stay
                // in step with the times.
                if (Keys(t, "attachment", out var keys))
                    timelines.Add(new AttachmentTimeline(slot, Times(keys, name), keys.Select(k => Text(k, "name")).ToArray()));
                if (Keys(t, "color", out keys))
                    timelines.Add(new ColorTimeline(slot, Times(keys, name), keys.Select(k => k.TryGetProperty("color", out var c) ? ParseColor(c) : Color.white).ToArray()));
            }
        }
        var fired = new List<SkeletonEvent>();
        if (Keys(a, "events", out var eventKeys))
        {
            float[] times = Times(eventKeys, name);
            for (int i = 0; i < eventKeys.Length; i++)
            {
                string eventName = Text(eventKeys[i], "name") ?? throw new FormatException($"an event key of animation \"{name}\" has no name");
                EventData data = events.GetValueOrDefault(eventName)
                    ?? throw new FormatException($"animation \"{name}\" keys the undeclared event \"{eventName}\"");
                // The constructor copies the declared values and the initializer then replaces
                // those the key gives. With "int": 3 declared, a key without "int" carries 3 and a
                // key with "int": 5 carries 5.
                fired.Add(new SkeletonEvent(data, times[i])
                {
                    Int = Int(eventKeys[i], "int", data.Int),
                    Float = Num(eventKeys[i], "float", data.Float),
                    String = Text(eventKeys[i], "string") ?? data.String,
                });
            }
        }
        // Times has checked the order, so the last event is the latest. Timelines ending at 0.8
        // and a last event at 1.2 give 1.2. The count checks are needed because Max throws on an
        // empty list; a clip with no keys lasts 0.
        float duration = Math.Max(timelines.Count == 0 ? 0f : timelines.Max(t => t.Duration), fired.Count == 0 ? 0f : fired[^1].Time);
        return new SkeletonClip(name, [.. timelines], [.. fired], duration);
    }

    /// <summary>
    /// False for both a missing and an empty list, so callers never build a timeline without keys;
    /// the array is non-null either way.
    /// </summary>
    static bool Keys(JsonElement owner, string property, out JsonElement[] keys)
    {
        keys = [];
        if (!owner.TryGetProperty(property, out var list))
            return false;
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"{property}\" is not a list of keys");
        // The length is checked before the list is copied, so an oversized one costs no array.
        if (list.GetArrayLength() > MaxItems)
            throw new FormatException($"\"{property}\" has more than {MaxItems} keys");
        keys = list.EnumerateArray().ToArray();
        if (keys.Any(k => k.ValueKind != JsonValueKind.Object))
            throw new FormatException($"a key of \"{property}\" is not an object");
        return keys.Length > 0;
    }

    static float[] Times(JsonElement[] keys, string animation)
    {
        var times = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = Num(keys[i], "time", 0f);
            // Equal neighbours pass, so 0, 0.5, 0.5 is accepted while 0, 0.5, 0.4 throws. A key
            // without a time counts as 0 and therefore fails after any later time.
            if (times[i] < 0f || (i > 0 && times[i] < times[i - 1]))
                throw new FormatException($"the key times of animation \"{animation}\" are not ascending from 0");
        }
        return times;
    }

    /// <summary>
    /// There is no yield here, so the checks run at the call itself and not when the caller starts
    /// to enumerate.
    /// </summary>
    static IEnumerable<JsonElement> Array(JsonElement owner, string property, bool required)
    {
        if (!owner.TryGetProperty(property, out var list))
            return required ? throw new FormatException($"there is no \"{property}\" list") : [];
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"{property}\" is not a list");
        if (list.GetArrayLength() > MaxItems)
            throw new FormatException($"\"{property}\" has more than {MaxItems} entries");
        var items = list.EnumerateArray().ToArray();
        if (items.Any(i => i.ValueKind != JsonValueKind.Object))
            throw new FormatException($"an entry of \"{property}\" is not an object");
        return items;
    }

    static IEnumerable<(string Name, JsonElement Value)> Members(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException(what + " are not an object");
        var members = e.EnumerateObject().Select(p => (p.Name, p.Value)).ToArray();
        if (members.Length > MaxItems)
            throw new FormatException($"{what} have more than {MaxItems} entries");
        // With each value known to be an object, callers can use TryGetProperty on it, which
        // throws on other kinds.
        if (members.Any(m => m.Value.ValueKind != JsonValueKind.Object))
            throw new FormatException($"an entry of {what} is not an object");
        return members;
    }

    /// <summary>
    /// An explicit null counts as missing here, whereas Num and Int reject it.
    /// </summary>
    static string? Text(JsonElement e, string property) =>
        !e.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString()
        : throw new FormatException($"\"{property}\" is not a text");

    static float Num(JsonElement e, string property, float fallback)
    {
        if (!e.TryGetProperty(property, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Number)
            throw new FormatException($"\"{property}\" is not a number");
        // A number too large for a float, such as 1e39, can come back as infinity instead of
        // failing, and would then spread through the bone matrices.
        float f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"\"{property}\" is out of range");
    }

    /// <summary>
    /// TryGetInt32 fails on fractions and on values beyond 32 bits, so 1.5 and 2147483648 both
    /// throw rather than being rounded or wrapped.
    /// </summary>
    static int Int(JsonElement e, string property, int fallback) =>
        !e.TryGetProperty(property, out var v) ? fallback
        : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i
        : throw new FormatException($"\"{property}\" is not a whole number");

    /// <summary>"rrggbb" or "rrggbbaa" in hexadecimal.</summary>
    static Color ParseColor(JsonElement e)
    {
        string? text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        // AllowHexSpecifier on its own admits no sign, spaces or "0x" prefix, so the text must be
        // exactly 6 or 8 hexadecimal digits; a value that is not a string arrives as null and
        // fails the length pattern.
        if (text is not { Length: 6 or 8 } || !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"the colour {e.GetRawText()} is not \"rrggbb\" or \"rrggbbaa\"");
        // Six digits are moved up a byte and given full alpha, so ff8000 becomes ff8000ff and
        // yields about (1, 0.502, 0, 1).
        if (text.Length == 6)
            v = (v << 8) | 0xff;
        return new Color((v >> 24) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }
}
