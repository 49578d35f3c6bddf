using Engine;

namespace Skeleton;

/// <summary>A drawing place on a bone: which attachment it shows in the setup pose and its tint. Slots draw in list order.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? Attachment { get; internal set; }

    public Color Color { get; internal set; } = Color.white;

    internal Dictionary<string, RegionAttachment> Attachments { get; } = new(StringComparer.Ordinal);

    /// <summary>The slot's attachment of that name, or null.</summary>
    public RegionAttachment? GetAttachment(string? name) =>
        name != null && Attachments.TryGetValue(name, out var a) ? a : null;
}
