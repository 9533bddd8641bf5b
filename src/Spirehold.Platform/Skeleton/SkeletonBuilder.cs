namespace Spirehold.Platform;

/// <summary>
/// Defines a skeleton in code: bones (parents first), slots in draw order (back to front),
/// attachments of the default and named skins, and animations by keys. A mistake (an unknown bone
/// or slot, a duplicate name) is logged when <see cref="Build"/> runs, kept in <see cref="Errors"/>,
/// and the faulty part left out.
/// </summary>
/// <example>
/// <code>
/// var b = new SkeletonBuilder("hero");
/// b.Bone("root").Bone("body", "root", y: 40).Bone("arm", "body", x: 12, y: 18);
/// b.Slot("body", "body", "body").Slot("weapon", "arm");
/// b.Attach("body", "body", "hero/body", 40, 60);
/// b.Skin("skin_kiem").Attach("weapon", "weapon", "hero/sword", 12, 50, y: 20);
/// b.Animation("player run", 0.6f).Rotate("arm", 0f, -20f).Rotate("arm", 0.3f, 20f, Ease.InOutSine).Rotate("arm", 0.6f, -20f);
/// var data = b.Build();
/// </code>
/// </example>
public sealed class SkeletonBuilder
{
    private readonly SkeletonData data;
    private readonly List<string> errors = [];
    private readonly List<SkinBuilder> skins = [];
    private readonly List<(string Name, string[] Parts)> combined = [];
    private readonly List<AnimationBuilder> animations = [];
    private readonly SkinBuilder defaultSkin;
    private bool built;

    public SkeletonBuilder(string name)
    {
        data = new SkeletonData(name);
        defaultSkin = new SkinBuilder(this, "default");
    }

    public string Name => data.Name;

    /// <summary>Every mistake found so far (all of them once <see cref="Build"/> ran).</summary>
    public IReadOnlyList<string> Errors => errors;

    /// <summary>Adds a bone; <paramref name="parent"/> must already exist (null for a root bone).</summary>
    public SkeletonBuilder Bone(string name, string? parent = null, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        if (data.FindBone(name) != null)
            return Error($"bone '{name}' is defined twice");
        BoneData? p = null;
        if (parent != null && (p = data.FindBone(parent)) == null)
            return Error($"bone '{name}' has an unknown parent '{parent}'");
        var b = data.AddBone(name, p);
        b.X = x;
        b.Y = y;
        b.Rotation = rotation;
        b.ScaleX = scaleX;
        b.ScaleY = scaleY;
        return this;
    }

    /// <summary>Adds a slot on a bone, in front of every slot added before it.</summary>
    public SkeletonBuilder Slot(string name, string bone, string? attachment = null, Color? color = null)
    {
        if (data.FindSlot(name) != null)
            return Error($"slot '{name}' is defined twice");
        var b = data.FindBone(bone);
        if (b == null)
            return Error($"slot '{name}' is on an unknown bone '{bone}'");
        var s = data.AddSlot(name, b);
        s.AttachmentName = attachment;
        s.Color = color ?? Color.White;
        return this;
    }

    /// <summary>Adds an attachment to the default skin.</summary>
    public SkeletonBuilder Attach(string slot, string name, string sprite, float width, float height, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f, Color? color = null)
    {
        defaultSkin.Attach(slot, name, sprite, width, height, x, y, rotation, scaleX, scaleY, color);
        return this;
    }

    /// <summary>The named skin, to add attachments to (the same builder each time for one name).</summary>
    public SkinBuilder Skin(string name)
    {
        if (name == "default")
            return defaultSkin;
        foreach (var s in skins)
        {
            if (s.Name == name)
                return s;
        }

        var sb = new SkinBuilder(this, name);
        skins.Add(sb);
        return sb;
    }

    /// <summary>Defines a skin made of others, later ones winning ("skin_kiem/batman" from "batman" and "skin_kiem").</summary>
    public SkeletonBuilder CombineSkins(string name, params string[] parts)
    {
        combined.Add((name, parts));
        return this;
    }

    /// <summary>
    /// A new animation; <paramref name="duration"/> of 0 takes the time of its last key. Bone keys
    /// are offsets from the setup pose (rotation and translation added, scale multiplied).
    /// </summary>
    public AnimationBuilder Animation(string name, float duration = 0f)
    {
        var a = new AnimationBuilder(this, name, duration);
        animations.Add(a);
        return a;
    }

    /// <summary>The animation played when a view is shown and nothing else was asked for.</summary>
    public SkeletonBuilder DefaultAnimation(string name)
    {
        data.DefaultAnimation = name;
        return this;
    }

    /// <summary>Puts the skeleton together; call once. Mistakes are logged as errors.</summary>
    public SkeletonData Build()
    {
        if (built)
            throw new InvalidOperationException($"Skeleton '{Name}' was already built.");
        built = true;
        defaultSkin.BuildInto(data.DefaultSkin);
        foreach (var sb in skins)
        {
            var skin = new Skin(sb.Name);
            sb.BuildInto(skin);
            data.AddSkin(skin);
        }

        foreach (var (name, parts) in combined)
        {
            var skin = new Skin(name);
            foreach (var part in parts)
            {
                var s = data.FindSkin(part);
                if (s == null)
                    Error($"combined skin '{name}' names an unknown skin '{part}'");
                else
                    skin.AddSkin(s);
            }

            data.AddSkin(skin);
        }

        foreach (var ab in animations)
            data.AddAnimation(ab.Build());
        if (data.DefaultAnimation != null && !data.HasAnimation(data.DefaultAnimation))
            Error($"the default animation '{data.DefaultAnimation}' is not defined");
        foreach (var e in errors)
            Log.Error($"Skeleton '{Name}': {e}.");
        return data;
    }

    /// <summary>Builds the skeleton and registers it with <paramref name="registry"/>.</summary>
    public SkeletonData BuildInto(SkeletonRegistry registry) => registry.Register(Build());

    internal SkeletonData Data => data;

    internal SkeletonBuilder Error(string message)
    {
        errors.Add(message);
        return this;
    }

    /// <summary>Attachments of one skin.</summary>
    public sealed class SkinBuilder
    {
        private readonly SkeletonBuilder owner;
        private readonly List<(string Slot, string Name, Attachment Attachment)> entries = [];

        internal SkinBuilder(SkeletonBuilder owner, string name)
        {
            this.owner = owner;
            Name = name;
        }

        public string Name { get; }

        /// <summary>Puts a sprite on a slot under an attachment name, centred at (x, y) of the slot's bone.</summary>
        public SkinBuilder Attach(string slot, string name, string sprite, float width, float height, float x = 0f, float y = 0f, float rotation = 0f, float scaleX = 1f, float scaleY = 1f, Color? color = null)
        {
            entries.Add((slot, name, new Attachment(name, sprite, width, height)
            {
                X = x,
                Y = y,
                Rotation = rotation,
                ScaleX = scaleX,
                ScaleY = scaleY,
                Color = color ?? Color.White,
            }));
            return this;
        }

        internal void BuildInto(Skin skin)
        {
            foreach (var (slot, name, attachment) in entries)
            {
                var s = owner.Data.FindSlot(slot);
                if (s == null)
                    owner.Error($"skin '{Name}' attaches '{name}' to an unknown slot '{slot}'");
                else
                    skin.SetAttachment(s.Index, name, attachment);
            }
        }
    }

    /// <summary>Keys of one animation, added in any order.</summary>
    public sealed class AnimationBuilder
    {
        private readonly SkeletonBuilder owner;
        private readonly float duration;
        private readonly Dictionary<(int Kind, string Target), List<Key>> tracks = [];
        private readonly List<(int Kind, string Target)> order = [];
        private readonly List<AnimationEvent> events = [];

        internal AnimationBuilder(SkeletonBuilder owner, string name, float duration)
        {
            this.owner = owner;
            Name = name;
            this.duration = duration;
        }

        public string Name { get; }

        /// <summary>Bone rotation <paramref name="degrees"/> added to the setup rotation at <paramref name="time"/>.</summary>
        public AnimationBuilder Rotate(string bone, float time, float degrees, KeyCurve curve = default) =>
            Add(RotateKind, bone, new Key(time, degrees, 0, default, null, curve));

        /// <summary>Bone offset from the setup position at <paramref name="time"/>.</summary>
        public AnimationBuilder Translate(string bone, float time, float x, float y, KeyCurve curve = default) =>
            Add(TranslateKind, bone, new Key(time, x, y, default, null, curve));

        /// <summary>Bone scale, multiplying the setup scale, at <paramref name="time"/>.</summary>
        public AnimationBuilder Scale(string bone, float time, float x, float y, KeyCurve curve = default) =>
            Add(ScaleKind, bone, new Key(time, x, y, default, null, curve));

        /// <summary>Uniform bone scale, multiplying the setup scale, at <paramref name="time"/>.</summary>
        public AnimationBuilder Scale(string bone, float time, float scale, KeyCurve curve = default) => Scale(bone, time, scale, scale, curve);

        /// <summary>From <paramref name="time"/> on, the slot shows <paramref name="attachment"/> (null: nothing).</summary>
        public AnimationBuilder Attachment(string slot, float time, string? attachment) =>
            Add(AttachmentKind, slot, new Key(time, 0, 0, default, attachment, KeyCurve.Stepped));

        /// <summary>Slot colour at <paramref name="time"/>.</summary>
        public AnimationBuilder Color(string slot, float time, Color color, KeyCurve curve = default) =>
            Add(ColorKind, slot, new Key(time, 0, 0, color, null, curve));

        /// <summary>Slot alpha at <paramref name="time"/>; the slot keeps its own colour.</summary>
        public AnimationBuilder Alpha(string slot, float time, float alpha, KeyCurve curve = default) =>
            Add(AlphaKind, slot, new Key(time, 0, 0, new Color(1, 1, 1, alpha), null, curve));

        /// <summary>A named event at <paramref name="time"/>.</summary>
        public AnimationBuilder Event(float time, string name, int intValue = 0, float floatValue = 0f, string? stringValue = null)
        {
            events.Add(new AnimationEvent(Math.Max(0f, time), name, intValue, floatValue, stringValue));
            return this;
        }

        private const int RotateKind = 0;
        private const int TranslateKind = 1;
        private const int ScaleKind = 2;
        private const int AttachmentKind = 3;
        private const int ColorKind = 4;
        private const int AlphaKind = 5;

        private AnimationBuilder Add(int kind, string target, Key key)
        {
            if (!float.IsFinite(key.Time) || key.Time < 0f)
            {
                owner.Error($"animation '{Name}' has a key at an invalid time {key.Time} on '{target}'");
                return this;
            }

            if (!tracks.TryGetValue((kind, target), out var keys))
            {
                keys = [];
                tracks[(kind, target)] = keys;
                order.Add((kind, target));
            }

            keys.Add(key);
            return this;
        }

        internal SkeletonAnimation Build()
        {
            var timelines = new List<Timeline>();
            foreach (var id in order)
            {
                var keys = tracks[id].OrderBy(k => k.Time).ToList();
                var times = keys.Select(k => k.Time).ToArray();
                var curves = keys.Select(k => k.Curve).ToArray();
                var isSlot = id.Kind >= AttachmentKind;
                var index = isSlot ? owner.Data.FindSlot(id.Target)?.Index : owner.Data.FindBone(id.Target)?.Index;
                if (index == null)
                {
                    owner.Error($"animation '{Name}' keys an unknown {(isSlot ? "slot" : "bone")} '{id.Target}'");
                    continue;
                }

                var i = index.Value;
                timelines.Add(id.Kind switch
                {
                    RotateKind => new RotateTimeline(i, times, [.. keys.Select(k => k.A)], curves),
                    TranslateKind => new TranslateTimeline(i, times, [.. keys.Select(k => k.A)], [.. keys.Select(k => k.B)], curves),
                    ScaleKind => new ScaleTimeline(i, times, [.. keys.Select(k => k.A)], [.. keys.Select(k => k.B)], curves),
                    AttachmentKind => new AttachmentTimeline(i, times, [.. keys.Select(k => k.Name)]),
                    ColorKind => new ColorTimeline(i, times, [.. keys.Select(k => k.Color)], curves),
                    _ => new ColorTimeline(i, times, [.. keys.Select(k => k.Color)], curves, alphaOnly: true),
                });
            }

            return new SkeletonAnimation(Name, duration, timelines, events);
        }

        private readonly record struct Key(float Time, float A, float B, Color Color, string? Name, KeyCurve Curve);
    }
}
