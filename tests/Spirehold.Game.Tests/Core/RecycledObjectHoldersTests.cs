using System.Reflection;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Core;

/// <summary>
/// The game runs with tween and track entry objects reused, so no field may keep one past its frame:
/// a kept tween is a <see cref="TweenHandle"/>, a track entry is not kept at all. Closures and
/// iterators are classes too, so a lambda or routine holding one is caught here as well.
/// </summary>
public class RecycledObjectHoldersTests
{
    private static bool HoldsRecycled(Type t)
    {
        if (typeof(Tween).IsAssignableFrom(t) || t == typeof(TrackEntry))
            return true;

        // A handler that is handed an entry does not keep it.
        if (typeof(Delegate).IsAssignableFrom(t))
            return false;
        if (t.IsArray)
            return HoldsRecycled(t.GetElementType()!);
        return t.IsGenericType && t.GetGenericArguments().Any(HoldsRecycled);
    }

    /// <summary>Fields that hold tweens and entries by design: the players and pools themselves, and the handle.</summary>
    private static bool IsOwner(Type declaring) =>
        declaring.Assembly == typeof(Engine).Assembly &&
        (typeof(Tween).IsAssignableFrom(declaring) || declaring == typeof(TweenManager) || declaring == typeof(TweenHandle) ||
         declaring == typeof(TrackEntry) || declaring == typeof(AnimationState) || declaring.DeclaringType == typeof(Sequence));


    [Fact]
    public void NoGameOrEngineTypeKeepsATweenOrTrackEntryInAField()
    {
        var found = new[] { typeof(Engine).Assembly, typeof(GameApp).Assembly }
            .SelectMany(a => from type in a.GetTypes()
                             where !IsOwner(type)
                             from field in type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                             where HoldsRecycled(field.FieldType)
                             select $"{type.FullName}.{field.Name}")
            .ToList();
        Assert.Empty(found);
    }

    [Fact]
    public void TheCheckSeesFieldsClosuresAndLists()
    {
        Tweener? local = null;
        Action closure = () => local?.Kill();
        Assert.True(HoldsRecycled(typeof(Tweener)));
        Assert.Contains(closure.Target!.GetType().GetFields(), f => HoldsRecycled(f.FieldType));
        Assert.True(HoldsRecycled(typeof(List<Sequence>)));
        Assert.True(HoldsRecycled(typeof(TrackEntry[])));
        Assert.False(HoldsRecycled(typeof(TweenHandle)));
        Assert.False(HoldsRecycled(typeof(Action<TrackEntry>)));
    }
}
