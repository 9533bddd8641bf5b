namespace Spirehold.Platform.Graphics;

/// <summary>
/// Which sprite groups a renderer keeps drawn on its pages, decided once a frame before drawing.
/// Sprites outside any group are always kept. A group is kept while the scene in front declares it
/// (<see cref="Scene.UsesSprites"/>) or has drawn one of its sprites within <see cref="Linger"/>
/// frames. When another scene comes in front, every group it does not declare is let go at once,
/// before its own groups are drawn, so two modes' pages are never held side by side; the groups it
/// declares are drawn before its first frame. A group asked for by a sprite and not declared is
/// drawn when asked (see <see cref="Asked"/>). The frame path allocates nothing.
/// </summary>
public sealed class SpriteResidency
{
    /// <summary>Frames an undeclared group is kept after its last sprite was drawn: ten seconds at 60 frames a second.</summary>
    public const int DefaultLinger = 600;

    private readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private readonly List<string> names = [];
    private readonly List<long> lastDrawn = [];
    private readonly List<bool> resident = [];
    private Scene? shown;
    private int shownVersion = -1;
    private long frame;

    public SpriteResidency(int linger = DefaultLinger)
    {
        Linger = Math.Max(1, linger);
    }

    public int Linger { get; }

    /// <summary>The number standing for <paramref name="group"/> in <see cref="Drawn"/>; -1 for sprites outside any group.</summary>
    public int IdOf(string group)
    {
        if (group.Length == 0)
            return -1;
        if (ids.TryGetValue(group, out var id))
            return id;
        id = names.Count;
        ids[group] = id;
        names.Add(group);
        lastDrawn.Add(long.MinValue / 2);
        resident.Add(false);
        return id;
    }

    public bool IsResident(string group) => group.Length == 0 || (ids.TryGetValue(group, out var id) && resident[id]);

    /// <summary>Notes that a sprite of the group <paramref name="id"/> (from <see cref="IdOf"/>) was drawn this frame.</summary>
    public void Drawn(int id)
    {
        if (id >= 0)
            lastDrawn[id] = frame;
    }

    /// <summary>
    /// A sprite of <paramref name="group"/> was asked for while it is not held: the group is to be
    /// drawn now, and counts as drawn this frame. False for sprites outside any group.
    /// </summary>
    public bool Asked(string group)
    {
        var id = IdOf(group);
        if (id < 0 || resident[id])
            return false;
        resident[id] = true;
        lastDrawn[id] = frame;
        return true;
    }

    /// <summary>
    /// Starts a frame with <paramref name="scene"/> in front: fills <paramref name="release"/> with the
    /// groups to let go and then <paramref name="bake"/> with those to draw before the frame (both
    /// cleared first), and counts them as held from now on.
    /// </summary>
    public void BeginFrame(Scene? scene, List<string> release, List<string> bake)
    {
        release.Clear();
        bake.Clear();
        frame++;
        var changed = !ReferenceEquals(scene, shown);
        var declared = scene?.SpriteGroups;
        if (changed)
        {
            for (var i = 0; i < names.Count; i++)
            {
                if (resident[i] && (declared == null || !Contains(declared, names[i])))
                {
                    resident[i] = false;
                    release.Add(names[i]);
                }
            }
        }
        else
        {
            for (var i = 0; i < names.Count; i++)
            {
                if (resident[i] && frame - lastDrawn[i] > Linger && (declared == null || !Contains(declared, names[i])))
                {
                    resident[i] = false;
                    release.Add(names[i]);
                }
            }
        }

        if (declared != null && (changed || scene!.SpriteGroupsVersion != shownVersion))
        {
            for (var i = 0; i < declared.Count; i++)
            {
                var id = IdOf(declared[i]);
                if (!resident[id])
                {
                    resident[id] = true;
                    bake.Add(declared[i]);
                }
            }
        }

        shown = scene;
        shownVersion = scene?.SpriteGroupsVersion ?? -1;
    }

    private static bool Contains(IReadOnlyList<string> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], name, StringComparison.Ordinal))
                return true;
        }

        return false;
    }
}
