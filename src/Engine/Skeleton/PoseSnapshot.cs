using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// The pose of a skeleton before a track is applied, kept so that properties an animation stops
/// keying can fade back to it. Sized once per skeleton; capturing allocates nothing.
/// </summary>
public sealed class PoseSnapshot
{
    private readonly float[] _bones;
    private readonly Color[] _colors;
    private readonly string?[] _attachments;
    private readonly int[] _drawOrder;

    /// <summary>Makes room for a skeleton of this data.</summary>
    public PoseSnapshot(SkeletonData data)
    {
        _bones = new float[data.Bones.Count * 5];
        _colors = new Color[data.Slots.Count];
        _attachments = new string?[data.Slots.Count];
        _drawOrder = new int[data.Slots.Count];
    }

    /// <summary>Records the pose's local bone values, slot colours, attachments and draw order.</summary>
    public void Capture(SkeletonPose pose)
    {
        var bones = pose.Bones;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            int o = i * 5;
            _bones[o] = b.X; _bones[o + 1] = b.Y; _bones[o + 2] = b.Rotation; _bones[o + 3] = b.ScaleX; _bones[o + 4] = b.ScaleY;
        }
        var slots = pose.Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            _colors[i] = slots[i].Color;
            _attachments[i] = slots[i].AttachmentName;
        }
        pose.CopyDrawOrder(_drawOrder);
    }

    /// <summary>Recorded local x of a bone.</summary>
    public float X(int bone) => _bones[bone * 5];
    /// <summary>Recorded local y of a bone.</summary>
    public float Y(int bone) => _bones[bone * 5 + 1];
    /// <summary>Recorded rotation of a bone.</summary>
    public float Rotation(int bone) => _bones[bone * 5 + 2];
    /// <summary>Recorded x scale of a bone.</summary>
    public float ScaleX(int bone) => _bones[bone * 5 + 3];
    /// <summary>Recorded y scale of a bone.</summary>
    public float ScaleY(int bone) => _bones[bone * 5 + 4];
    /// <summary>Recorded colour of a slot.</summary>
    public Color SlotColor(int slot) => _colors[slot];
    /// <summary>Recorded attachment name of a slot.</summary>
    public string? AttachmentName(int slot) => _attachments[slot];

    /// <summary>Puts the recorded draw order back.</summary>
    public void RestoreDrawOrder(SkeletonPose pose) => pose.SetDrawOrder(_drawOrder);
}
