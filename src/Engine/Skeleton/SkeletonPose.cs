using Lorestone.Engine.Core;
using Color = Lorestone.Engine.Core.Color;

namespace Lorestone.Engine.Skeleton;

/// <summary>
/// One posed instance of a skeleton: bones with local and world transforms, slots with their
/// attachments, the draw order, the skin, and the skeleton's own position and scale (x scale −1 faces left).
/// </summary>
public sealed class SkeletonPose
{
    private readonly Dictionary<string, Bone> _bonesByName = new(StringComparer.Ordinal);
    private readonly Slot[] _drawOrder;

    /// <summary>Builds a pose of the data in its setup pose.</summary>
    public SkeletonPose(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            var b = new Bone(bd, this, bd.Parent is null ? null : Bones[bd.Parent.Index]);
            Bones[i] = b;
            _bonesByName[bd.Name] = b;
        }
        Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < Slots.Length; i++) Slots[i] = new Slot(data.Slots[i], Bones[data.Slots[i].Bone.Index], this);
        _drawOrder = (Slot[])Slots.Clone();
        SetToSetupPose();
        UpdateWorldTransform();
    }

    /// <summary>The skeleton this pose shows.</summary>
    public SkeletonData Data { get; }
    /// <summary>Bones, parents before children.</summary>
    public Bone[] Bones { get; }
    /// <summary>Slots in setup order.</summary>
    public Slot[] Slots { get; }
    /// <summary>Slots in the order they are drawn now, back to front.</summary>
    public ReadOnlySpan<Slot> DrawOrder => _drawOrder;
    /// <summary>The current skin, or null for the default skin only.</summary>
    public Skin? Skin { get; private set; }
    /// <summary>The root's offset in the skeleton's space.</summary>
    public float X { get; set; }
    /// <summary>The root's offset in the skeleton's space.</summary>
    public float Y { get; set; }
    /// <summary>Mirrors the whole skeleton horizontally when −1 (facing left).</summary>
    public float ScaleX { get; set; } = 1f;
    /// <summary>Scales the whole skeleton vertically.</summary>
    public float ScaleY { get; set; } = 1f;
    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The root bone.</summary>
    public Bone? Root => Bones.Length > 0 ? Bones[0] : null;

    /// <summary>A bone by name, or null.</summary>
    public Bone? FindBone(string name) => _bonesByName.GetValueOrDefault(name);

    /// <summary>A slot by name, or null.</summary>
    public Slot? FindSlot(string name)
    {
        var d = Data.FindSlot(name);
        return d is null ? null : Slots[d.Index];
    }

    /// <summary>Changes the skin by name; an unknown name logs an error and keeps the current skin.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null)
        {
            Log.Error($"Skeleton '{Data.Name}' has no skin '{name}'", typeof(SkeletonPose));
            return false;
        }
        Skin = ReferenceEquals(skin, Data.DefaultSkin) ? null : skin;
        foreach (var s in Slots) s.Refresh();
        return true;
    }

    internal Attachment? ResolveAttachment(int slotIndex, string name) =>
        Skin?.Get(slotIndex, name) ?? Data.DefaultSkin.Get(slotIndex, name);

    /// <summary>Puts bones, slots and the draw order back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        foreach (var b in Bones) b.SetToSetupPose();
        foreach (var s in Slots) s.SetToSetupPose();
        SetDrawOrder(null);
    }

    /// <summary>Sets the draw order from slot indices back to front; null restores the setup order.</summary>
    public void SetDrawOrder(int[]? order)
    {
        if (order is null || order.Length != _drawOrder.Length)
        {
            Slots.CopyTo(_drawOrder, 0);
            return;
        }
        for (int i = 0; i < order.Length; i++) _drawOrder[i] = Slots[order[i]];
    }

    internal void CopyDrawOrder(int[] into)
    {
        for (int i = 0; i < _drawOrder.Length; i++) into[i] = _drawOrder[i].Data.Index;
    }

    /// <summary>Computes every bone's world transform, then bends the two-bone chains toward their targets.</summary>
    public void UpdateWorldTransform()
    {
        var bones = Bones;
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorldTransform();
        var chains = Data.IkChains;
        for (int i = 0; i < chains.Count; i++) ApplyChain(chains[i]);
    }

    private void ApplyChain(IkData ik)
    {
        if (ik.Mix <= 0f) return;
        var parent = Bones[ik.Parent.Index];
        var child = Bones[ik.Child.Index];
        var target = Bones[ik.Target.Index];
        float px = parent.WorldX, py = parent.WorldY;
        float l1 = Vector2.Distance(parent.WorldPosition, child.WorldPosition);
        float l2 = child.Data.Length * child.WorldScaleX;
        float dx = target.WorldX - px, dy = target.WorldY - py;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (l1 <= 1e-6f || d <= 1e-6f) return;
        float dc = Math.Clamp(d, MathF.Abs(l1 - l2) + 1e-5f, l1 + l2 - 1e-5f);
        float cosA = Math.Clamp((l1 * l1 + dc * dc - l2 * l2) / (2f * l1 * dc), -1f, 1f);
        float bend = ik.Bend * MathF.Sign(ScaleX * ScaleY == 0 ? 1 : ScaleX * ScaleY);
        float upper = MathF.Atan2(dy, dx) * MathUtil.Rad2Deg + bend * MathF.Acos(cosA) * MathUtil.Rad2Deg;

        parent.Rotation = RotateTimeline.LerpAngle(parent.Rotation, parent.RotationForWorldDirection(upper), ik.Mix);
        parent.UpdateWorldTransform();
        child.UpdateWorldTransform();
        float lower = MathF.Atan2(target.WorldY - child.WorldY, target.WorldX - child.WorldX) * MathUtil.Rad2Deg;
        child.Rotation = RotateTimeline.LerpAngle(child.Rotation, child.RotationForWorldDirection(lower), ik.Mix);

        // Everything hanging below the chain follows its new pose.
        var bones = Bones;
        for (int i = parent.Data.Index + 1; i < bones.Length; i++)
            if (bones[i].IsDescendantOf(parent)) bones[i].UpdateWorldTransform();
    }
}
