using Engine;

namespace Skeleton;

/// <summary>A slot of a posed skeleton: the attachment it shows now and its tint.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public Color Color { get; set; }

    /// <summary>The attachment shown, or null.</summary>
    public RegionAttachment? Attachment { get; private set; }

    /// <summary>Shows the slot's attachment of that name; a name the slot does not have shows nothing.</summary>
    public void SetAttachment(string? name) => Attachment = Data.GetAttachment(name);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.Attachment);
    }
}
