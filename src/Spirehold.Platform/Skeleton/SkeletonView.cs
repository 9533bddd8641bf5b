using System.Numerics;

namespace Spirehold.Platform;

/// <summary>
/// One attachment to draw: the sprite, a rectangle of <see cref="Size"/> centred on the origin of
/// the attachment's space (+y is the sprite's top), <see cref="Matrix"/> from that space to the
/// node's local space, and the colour (the view's, the skeleton's, the slot's and the attachment's
/// multiplied; canvas-group alpha not included).
/// </summary>
public readonly record struct SkeletonDrawItem(string Sprite, Matrix3x2 Matrix, Vector2 Size, Color Color, Slot Slot);

/// <summary>
/// Shows a skeleton on its node: owns a <see cref="SkeletonInstance"/> and its
/// <see cref="AnimationState"/>, advances the state by scaled time every frame and gives the
/// renderer its attachments in draw order. The skeleton's origin sits at the node's origin.
/// </summary>
public sealed class SkeletonView : Graphic, IPoolable
{
    private readonly List<SkeletonDrawItem> drawItems = [];
    private string? skeletonName;

    public SkeletonView() => RaycastTarget = false;

    /// <summary>The registered skeleton to show; setting it builds a fresh instance (unknown names log a warning).</summary>
    public string? SkeletonName
    {
        get => skeletonName;
        set
        {
            skeletonName = value;
            if (value == null)
            {
                Clear();
                return;
            }

            var data = Engine.Current?.Skeletons.Get(value);
            if (data == null)
            {
                Log.Warning($"No skeleton named '{value}' is registered; the view shows nothing.");
                Clear();
                return;
            }

            Initialize(data);
        }
    }

    public SkeletonData? Data { get; private set; }

    public SkeletonInstance? Skeleton { get; private set; }

    public AnimationState? State { get; private set; }

    /// <summary>Played when the view starts (and when it comes back from the pool) if nothing else was asked for.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; } = true;

    /// <summary>Skin (or skins, separated by "+") worn when the skeleton is built.</summary>
    public string? InitialSkin { get; set; }

    /// <summary>Plays on real time, so the figure keeps moving while the game's time scale is 0.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Playback speed of the view's animation state.</summary>
    public float TimeScale
    {
        get => State?.TimeScale ?? 1f;
        set
        {
            if (State != null)
                State.TimeScale = value;
        }
    }

    /// <summary>Builds a fresh instance and state of <paramref name="data"/>, wearing <see cref="InitialSkin"/>.</summary>
    public void Initialize(SkeletonData data)
    {
        Data = data;
        skeletonName = data.Name;
        Skeleton = new SkeletonInstance(data);
        var scale = State?.TimeScale ?? 1f;
        State = new AnimationState(data) { TimeScale = scale };
        if (Engine.Current?.Skeletons is { RecycleEntries: true } registry)
        {
            State.Recycle = true;
            State.Warm(registry.EntriesPerView);
        }

        if (!string.IsNullOrEmpty(InitialSkin))
            Skeleton.SetSkin(InitialSkin.Split('+'));
        drawItems.Clear();
        drawItems.Capacity = Math.Max(drawItems.Capacity, data.Slots.Count);
        if (Started && !IsDestroyed)
            PlayStartingAnimation();
    }

    /// <summary>Wears the named skin and puts the slots back to their setup pose; false if the skin is missing.</summary>
    public bool SetSkin(string name)
    {
        if (Skeleton == null)
            return false;
        var ok = Skeleton.SetSkin(name);
        Skeleton.SetSlotsToSetupPose();
        return ok;
    }

    /// <summary>Wears several skins at once (later ones win) and puts the slots back to their setup pose; false if one is missing.</summary>
    public bool SetSkin(params string[] names)
    {
        if (Skeleton == null)
            return false;
        var ok = Skeleton.SetSkin(names);
        Skeleton.SetSlotsToSetupPose();
        return ok;
    }

    /// <summary>Plays an animation now on track 0; null when no skeleton is shown.</summary>
    public TrackEntry? SetAnimation(string name, bool loop) => State?.SetAnimation(name, loop);

    /// <summary>Queues an animation on track 0; null when no skeleton is shown.</summary>
    public TrackEntry? AddAnimation(string name, bool loop, float delay = 0f) => State?.AddAnimation(name, loop, delay);

    /// <summary>
    /// The attachments to draw this frame, back to front, posed at the state's current time.
    /// The list is reused: read it before the next frame.
    /// </summary>
    public IReadOnlyList<SkeletonDrawItem> DrawItems
    {
        get
        {
            Refresh();
            return drawItems;
        }
    }

    protected override void Start()
    {
        if (State != null && State.Current == null)
            PlayStartingAnimation();
    }

    protected override void Update(float deltaTime)
    {
        if (State == null)
            return;
        State.Update(UnscaledTime && Engine.Current is { } e ? e.Clock.UnscaledDeltaTime : deltaTime);
    }

    void IPoolable.OnSpawn()
    {
        if (Skeleton == null || State == null)
            return;
        State.ClearTrack();
        Skeleton.SetToSetupPose();
        PlayStartingAnimation();
    }

    void IPoolable.OnDespawn() => State?.ClearTrack();

    /// <summary>Poses the skeleton for the state's current time and rebuilds the draw list.</summary>
    public void Refresh()
    {
        drawItems.Clear();
        var skeleton = Skeleton;
        if (skeleton == null || State == null)
            return;
        State.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        var tint = Color * skeleton.Color;
        var slots = skeleton.Slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var a = slot.Attachment;
            if (a == null)
                continue;
            var m = a.LocalMatrix * slot.Bone.WorldMatrix;
            drawItems.Add(new SkeletonDrawItem(a.Sprite, m, new Vector2(a.Width, a.Height), tint * slot.Color * a.Color, slot));
        }
    }

    private void PlayStartingAnimation()
    {
        var name = StartingAnimation ?? Data?.DefaultAnimation;
        if (!string.IsNullOrEmpty(name) && State != null)
            State.SetAnimation(name, StartingLoop);
    }

    private void Clear()
    {
        Data = null;
        Skeleton = null;
        State = null;
        drawItems.Clear();
    }
}
