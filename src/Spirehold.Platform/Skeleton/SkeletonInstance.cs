using System.Numerics;

namespace Spirehold.Platform;

/// <summary>A bone's current pose and its transform to the skeleton's space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public string Name => Data.Name;

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    /// <summary>From this bone's space to the skeleton's, as of the last <see cref="SkeletonInstance.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldMatrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in the skeleton's space.</summary>
    public Vector2 WorldPosition => WorldMatrix.Translation;

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A slot's current state: which attachment it shows and its colour. The base values are what it
/// returns to every frame before animations key it; setting the attachment or colour through the
/// skeleton changes the base.
/// </summary>
public sealed class Slot
{
    private readonly SkeletonInstance skeleton;
    private string? attachmentName;
    private Attachment? attachment;
    private int resolvedVersion = -1;

    internal Slot(SkeletonInstance skeleton, SlotData data, Bone bone)
    {
        this.skeleton = skeleton;
        Data = data;
        Bone = bone;
        SetToSetupPose();
    }

    public SlotData Data { get; }

    public string Name => Data.Name;

    public Bone Bone { get; }

    public Color Color { get; set; }

    /// <summary>The colour the slot returns to each frame before animations key it.</summary>
    public Color BaseColor { get; set; }

    /// <summary>The attachment the slot returns to each frame before animations key it.</summary>
    public string? BaseAttachmentName { get; set; }

    /// <summary>The attachment name shown now; looked up in the worn skins, then the default skin.</summary>
    public string? AttachmentName
    {
        get => attachmentName;
        set
        {
            if (ReferenceEquals(attachmentName, value))
                return;
            attachmentName = value;
            resolvedVersion = -1;
        }
    }

    /// <summary>The attachment shown now, or null when the name is unset or no worn skin has it.</summary>
    public Attachment? Attachment
    {
        get
        {
            if (resolvedVersion != skeleton.SkinVersion)
            {
                attachment = attachmentName == null ? null : skeleton.ResolveAttachment(Data.Index, attachmentName);
                resolvedVersion = skeleton.SkinVersion;
            }

            return attachment;
        }
    }

    public void SetToSetupPose()
    {
        BaseColor = Data.Color;
        BaseAttachmentName = Data.AttachmentName;
        ResetToBase();
    }

    internal void ResetToBase()
    {
        Color = BaseColor;
        AttachmentName = BaseAttachmentName;
    }

    public override string ToString() => Name;
}

/// <summary>
/// One skeleton on screen: the current pose of every bone and slot of its <see cref="SkeletonData"/>,
/// the skins it wears and the world transform of each slot.
/// </summary>
public sealed class SkeletonInstance
{
    private readonly Bone[] bones;
    private readonly Slot[] slots;
    private readonly List<Skin> skins = new(2);
    private readonly Dictionary<string, Bone> bonesByName;
    private readonly Dictionary<string, Slot> slotsByName;

    public SkeletonInstance(SkeletonData data)
    {
        Data = data;
        bones = new Bone[data.Bones.Count];
        bonesByName = new Dictionary<string, Bone>(bones.Length, StringComparer.Ordinal);
        for (var i = 0; i < bones.Length; i++)
        {
            var bd = data.Bones[i];
            var b = new Bone(bd, bd.Parent == null ? null : bones[bd.Parent.Index]);
            bones[i] = b;
            bonesByName[bd.Name] = b;
        }

        slots = new Slot[data.Slots.Count];
        slotsByName = new Dictionary<string, Slot>(slots.Length, StringComparer.Ordinal);
        for (var i = 0; i < slots.Length; i++)
        {
            var sd = data.Slots[i];
            var s = new Slot(this, sd, bones[sd.Bone.Index]);
            slots[i] = s;
            slotsByName[sd.Name] = s;
        }

        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => bones;

    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>The skins worn, in the order given; later ones win where they share an attachment.</summary>
    public IReadOnlyList<Skin> Skins => skins;

    /// <summary>The worn skins' names joined with "+" ("" for none).</summary>
    public string SkinName { get; private set; } = "";

    /// <summary>Tint of the whole skeleton, multiplied with every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    internal int SkinVersion { get; private set; }

    public Bone? FindBone(string name) => bonesByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name) => slotsByName.GetValueOrDefault(name);

    /// <summary>
    /// Wears the named skin. An unknown name logs a warning, keeps the skins worn now and returns
    /// false. Slots show the new skin's attachments at once.
    /// </summary>
    public bool SetSkin(string name)
    {
        // The common case of one skin, without the lists and joined name of several.
        var skin = name == null ? null : Data.FindSkin(name);
        if (skin == null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no skin '{name}'.");
            return false;
        }

        skins.Clear();
        skins.Add(skin);
        SkinName = skin.Name;
        SkinVersion++;
        return true;
    }

    /// <summary>
    /// Wears several skins at once (a character skin and a weapon skin); later names win. Unknown
    /// names log a warning and return false; the known ones are still worn (none known: nothing
    /// changes).
    /// </summary>
    public bool SetSkin(params string[] names)
    {
        var found = new List<Skin>(names.Length);
        var ok = true;
        foreach (var name in names)
        {
            var skin = name == null ? null : Data.FindSkin(name);
            if (skin == null)
            {
                Log.Warning($"Skeleton '{Data.Name}' has no skin '{name}'.");
                ok = false;
                continue;
            }

            found.Add(skin);
        }

        if (found.Count > 0 || names.Length == 0)
            SetSkins(found);
        return ok;
    }

    /// <summary>Wears exactly these skins (none: only the default skin).</summary>
    public void SetSkins(IEnumerable<Skin> worn)
    {
        skins.Clear();
        skins.AddRange(worn);
        SkinName = string.Join("+", skins.Select(s => s.Name));
        SkinVersion++;
    }

    /// <summary>Sets the slot's base attachment (and shows it now); false when the slot does not exist.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            Log.Warning($"Skeleton '{Data.Name}' has no slot '{slotName}'.");
            return false;
        }

        slot.BaseAttachmentName = attachmentName;
        slot.AttachmentName = attachmentName;
        return true;
    }

    /// <summary>The attachment a slot would show under this name, from the worn skins then the default skin.</summary>
    public Attachment? ResolveAttachment(int slotIndex, string name)
    {
        for (var i = skins.Count - 1; i >= 0; i--)
        {
            var a = skins[i].GetAttachment(slotIndex, name);
            if (a != null)
                return a;
        }

        return Data.DefaultSkin.GetAttachment(slotIndex, name);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        for (var i = 0; i < bones.Length; i++)
            bones[i].SetToSetupPose();
    }

    /// <summary>Every slot back to its setup attachment and colour, as the worn skins show them.</summary>
    public void SetSlotsToSetupPose()
    {
        for (var i = 0; i < slots.Length; i++)
            slots[i].SetToSetupPose();
    }

    /// <summary>Bones to setup and slots to their base state: the pose animations are applied on.</summary>
    internal void ResetForAnimation()
    {
        SetBonesToSetupPose();
        for (var i = 0; i < slots.Length; i++)
            slots[i].ResetToBase();
    }

    /// <summary>Computes every bone's world matrix from the current pose (parents come before children).</summary>
    public void UpdateWorldTransform()
    {
        for (var i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var m = b.LocalMatrix;
            if (b.Parent != null)
                m *= b.Parent.WorldMatrix;
            b.WorldMatrix = m;
        }
    }

    /// <summary>Matrix from a slot's attachment space (origin at its centre) to the skeleton's space; false when it shows nothing.</summary>
    public bool TryGetAttachmentMatrix(Slot slot, out Matrix3x2 matrix)
    {
        var a = slot.Attachment;
        if (a == null)
        {
            matrix = Matrix3x2.Identity;
            return false;
        }

        matrix = a.LocalMatrix * slot.Bone.WorldMatrix;
        return true;
    }

    public override string ToString() => $"{Data.Name} [{SkinName}]";
}
