using Engine.Rendering;

namespace Skeleton;

/// <summary>
/// A skeleton as authored, shared by every pose of it: bones, slots with their region attachments, events and
/// animations, read from our JSON format by <see cref="Load"/> (see <see cref="SkeletonJson"/> for the format).
/// </summary>
public sealed class SkeletonData
{
    internal SkeletonData(string name, BoneData[] bones, SlotData[] slots, Dictionary<string, EventData> events,
        Dictionary<string, SkeletonClip> animations, float defaultMix, Texture2D? texture)
    {
        Name = name;
        Bones = bones;
        Slots = slots;
        _events = events;
        _animations = animations;
        DefaultMix = defaultMix;
        Texture = texture;
    }

    private readonly Dictionary<string, EventData> _events;
    private readonly Dictionary<string, SkeletonClip> _animations;

    public string Name { get; }

    /// <summary>The bones, parents before children; the first is a root.</summary>
    public IReadOnlyList<BoneData> Bones { get; }

    /// <summary>The slots in drawing order.</summary>
    public IReadOnlyList<SlotData> Slots { get; }

    /// <summary>The animations by name (in no particular order).</summary>
    public IEnumerable<SkeletonClip> Animations => _animations.Values;

    /// <summary>
    /// Seconds over which one animation crossfades into the next on a track unless set otherwise; animation states
    /// made after a change take the new value.
    /// </summary>
    public float DefaultMix { get; set; }

    /// <summary>The scale of a skeleton unit when a skeleton graphic draws it, before the canvas's reference pixels per unit.</summary>
    public const float DefaultScale = 0.01f;

    /// <summary>
    /// World units per skeleton unit: a skeleton graphic draws the skeleton at this times its canvas's reference
    /// pixels per unit (100 by default) times its own scale, so the default <see cref="DefaultScale"/> draws one
    /// skeleton unit as one UI unit.
    /// </summary>
    public float Scale { get; set; } = DefaultScale;

    /// <summary>The atlas texture the attachments' regions are cut from (null without attachments).</summary>
    public Texture2D? Texture { get; }

    public SkeletonClip? FindAnimation(string? name) => name != null && _animations.TryGetValue(name, out var a) ? a : null;

    public EventData? FindEvent(string name) => _events.GetValueOrDefault(name);

    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    /// <summary>
    /// Reads a skeleton from its JSON text, taking the attachments' regions from <paramref name="atlas"/>. Gives null
    /// with a logged error for a text that is not a skeleton; an attachment whose region the atlas lacks is left out
    /// with a logged error.
    /// </summary>
    public static SkeletonData? Load(string name, string? json, SpriteAtlas? atlas) => SkeletonJson.Read(name, json, atlas);
}
