using System.Numerics;

namespace Spirehold.Platform;

/// <summary>A bone's definition: its parent and its setup pose relative to that parent.</summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }

    public string Name { get; }

    /// <summary>The parent bone; null for a root bone.</summary>
    public BoneData? Parent { get; }

    public float X { get; internal set; }

    public float Y { get; internal set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; internal set; }

    public float ScaleX { get; internal set; } = 1f;

    public float ScaleY { get; internal set; } = 1f;
}

/// <summary>A slot's definition: the bone it rides on, what it shows in the setup pose, and its tint.</summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    /// <summary>Also the slot's place in the setup draw order (0 is drawn first, at the back).</summary>
    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    /// <summary>Attachment shown in the setup pose, looked up by name in the worn skins; null shows nothing.</summary>
    public string? AttachmentName { get; internal set; }

    public Color Color { get; internal set; } = Color.White;
}

/// <summary>
/// A sprite placed on a slot's bone: centred at (<see cref="X"/>, <see cref="Y"/>) in bone space,
/// turned by <see cref="Rotation"/> and drawn <see cref="Width"/> × <see cref="Height"/> canvas units,
/// times the scale.
/// </summary>
public sealed class Attachment
{
    public Attachment(string name, string sprite, float width, float height)
    {
        Name = name;
        Sprite = sprite;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Sprite name in the sprite registry.</summary>
    public string Sprite { get; }

    public float X { get; init; }

    public float Y { get; init; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1f;

    public float ScaleY { get; init; } = 1f;

    public float Width { get; }

    public float Height { get; }

    /// <summary>Multiplied with the slot's colour.</summary>
    public Color Color { get; init; } = Color.White;

    /// <summary>Matrix from the attachment's own space (origin at its centre) to its bone's space.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
}

/// <summary>A named set of attachments, by slot and attachment name.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> attachments = [];

    public Skin(string name) => Name = name;

    public string Name { get; }

    public int Count => attachments.Count;

    /// <summary>Every entry: slot index, attachment name (as slots ask for it), attachment.</summary>
    public IEnumerable<(int Slot, string Name, Attachment Attachment)> Entries
    {
        get
        {
            foreach (var kv in attachments)
                yield return (kv.Key.Slot, kv.Key.Name, kv.Value);
        }
    }

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Copies every attachment of <paramref name="other"/> into this skin, replacing same-named ones.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var kv in other.attachments)
            attachments[kv.Key] = kv.Value;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Everything about one kind of skeleton: bones (parents before children), slots in setup draw
/// order, skins and animations. Shared by every <see cref="SkeletonInstance"/> of it and never
/// changed by them.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> skinsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonAnimation> animationsByName = new(StringComparer.Ordinal);
    private readonly List<BoneData> bones = [];
    private readonly List<SlotData> slots = [];
    private readonly List<Skin> skins = [];
    private readonly List<SkeletonAnimation> animations = [];

    public SkeletonData(string name)
    {
        Name = name;
        DefaultSkin = new Skin("default");
        skinsByName[DefaultSkin.Name] = DefaultSkin;
        skins.Add(DefaultSkin);
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => bones;

    public IReadOnlyList<SlotData> Slots => slots;

    /// <summary>Every skin, the default one first.</summary>
    public IReadOnlyList<Skin> Skins => skins;

    /// <summary>Attachments every instance can show whatever skins it wears; looked up last.</summary>
    public Skin DefaultSkin { get; }

    public IReadOnlyList<SkeletonAnimation> Animations => animations;

    /// <summary>The animation an instance plays when nothing else was asked for; may be null.</summary>
    public string? DefaultAnimation { get; set; }

    public BoneData AddBone(string name, BoneData? parent)
    {
        if (bonesByName.ContainsKey(name))
            throw new ArgumentException($"Skeleton '{Name}' already has a bone '{name}'.", nameof(name));
        if (parent != null && (parent.Index >= bones.Count || bones[parent.Index] != parent))
            throw new ArgumentException($"Bone '{parent.Name}' belongs to another skeleton.", nameof(parent));
        var b = new BoneData(bones.Count, name, parent);
        bones.Add(b);
        bonesByName[name] = b;
        return b;
    }

    public SlotData AddSlot(string name, BoneData bone)
    {
        if (slotsByName.ContainsKey(name))
            throw new ArgumentException($"Skeleton '{Name}' already has a slot '{name}'.", nameof(name));
        if (bone.Index >= bones.Count || bones[bone.Index] != bone)
            throw new ArgumentException($"Bone '{bone.Name}' belongs to another skeleton.", nameof(bone));
        var s = new SlotData(slots.Count, name, bone);
        slots.Add(s);
        slotsByName[name] = s;
        return s;
    }

    /// <summary>Adds a skin, or replaces the one of the same name ("default" fills the default skin).</summary>
    public Skin AddSkin(Skin skin)
    {
        if (skin.Name == DefaultSkin.Name)
        {
            if (skin != DefaultSkin)
                DefaultSkin.AddSkin(skin);
            return DefaultSkin;
        }

        return Put(skins, skinsByName, skin.Name, skin);
    }

    /// <summary>Adds an animation, or replaces the one of the same name.</summary>
    public SkeletonAnimation AddAnimation(SkeletonAnimation animation) => Put(animations, animationsByName, animation.Name, animation);

    /// <summary>Adds <paramref name="item"/>, or puts it in the place of the one of the same name.</summary>
    private static T Put<T>(List<T> list, Dictionary<string, T> byName, string name, T item)
        where T : class
    {
        if (byName.TryGetValue(name, out var old))
            list[list.IndexOf(old)] = item;
        else
            list.Add(item);
        byName[name] = item;
        return item;
    }

    public BoneData? FindBone(string name) => bonesByName.GetValueOrDefault(name);

    public SlotData? FindSlot(string name) => slotsByName.GetValueOrDefault(name);

    public Skin? FindSkin(string name) => skinsByName.GetValueOrDefault(name);

    public SkeletonAnimation? FindAnimation(string name) => animationsByName.GetValueOrDefault(name);

    public bool HasAnimation(string name) => animationsByName.ContainsKey(name);

    public bool HasSkin(string name) => skinsByName.ContainsKey(name);

    /// <summary>Seconds of the named animation; 0 (and a warning) when there is none.</summary>
    public float GetDuration(string name)
    {
        if (animationsByName.TryGetValue(name, out var a))
            return a.Duration;
        Log.Warning($"Skeleton '{Name}' has no animation '{name}'.");
        return 0f;
    }

    public override string ToString() => Name;
}
