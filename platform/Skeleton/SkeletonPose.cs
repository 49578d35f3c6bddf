namespace Skeleton;

/// <summary>
/// One posable instance of a skeleton: its bones and slots. Animations change the local transforms and slots;
/// <see cref="UpdateWorldTransform"/> then walks the hierarchy, parents first, to give every bone its world transform.
/// </summary>
public sealed class SkeletonPose
{
    public SkeletonPose(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        var bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            BoneData b = data.Bones[i];
            bones[i] = new Bone(b, b.Parent == null ? null : bones[b.Parent.Index]);
        }
        _bones = bones;
        _slots = data.Slots.Select(s => new Slot(s, bones[s.Bone.Index])).ToArray();
    }

    // Arrays, so the per-frame walks below allocate nothing.
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public SkeletonData Data { get; }

    /// <summary>The bones, parents before children.</summary>
    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>The slots in drawing order.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    internal Slot[] SlotArray => _slots;

    /// <summary>Where the skeleton's origin lies in the world.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>A uniform scale of the whole skeleton about its origin.</summary>
    public float Scale { get; set; } = 1f;

    public Bone? FindBone(string name) => _bones.FirstOrDefault(b => b.Data.Name == name);

    public Slot? FindSlot(string name) => _slots.FirstOrDefault(s => s.Data.Name == name);

    public void SetToSetupPose()
    {
        foreach (var bone in _bones)
            bone.SetToSetupPose();
        foreach (var slot in _slots)
            slot.SetToSetupPose();
    }

    public void UpdateWorldTransform()
    {
        foreach (var bone in _bones)
            bone.UpdateWorldTransform(X, Y, Scale);
    }
}
