/*
 * Checks that a HandlerList calls its handlers in the order a multicast delegate would, and that
 * adds and removes do not disturb a raise under way. Raise is the path into the list: it takes a
 * walk from Begin, calls the walk's entries by index and gives the walk back to End. The tests
 * feed it handlers that edit the list, raise it again or throw, then read a log or a counter to
 * see who was called. The last test measures allocated bytes, so its own loop must allocate
 * nothing either.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Messaging;

/// <summary>The handler list keeps a multicast delegate's rules without building a list per change.</summary>
public class HandlerListTests
{
    /// <summary>
    /// Gives each name its own target object, so the Hear delegates of two names are unequal and a
    /// removal can tell them apart.
    /// </summary>
    private sealed class Hearer(List<string> log, string name)
    {
        public void Hear() => log.Add(name);
    }

    private static void Raise(HandlerList<Action> list)
    {
        var walk = list.Begin();
        try
        {
            for (var i = 0; i < walk.Count; i++)
                walk[i]();
        }
        finally
        {
            // In a finally so the walk is handed back even when a handler throws;
            // AHandlerThatThrowsLeavesTheListUsable raises the list again after that.
            list.End(walk);
        }
    }

    /// <summary>The same steps on a multicast delegate and on a list hear in the same order.</summary>
    [Theory]
    [InlineData("+a +b +c", "a b c")]
    [InlineData("+a +b +c -b", "a c")]
    [InlineData("+a +b +c -a +a", "b c a")]
    [InlineData("+a +b +a -a", "a b")]
    [InlineData("+a -b -a -a", "")]
    [InlineData("+a +b +c +d +e +f +g +h +i -e", "a b c d f g h i")]
    public void HandlersHearInTheOrderAMulticastDelegateWould(string steps, string heard)
    {
        var log = new List<string>();
        var hearers = new Dictionary<string, Action>();
        Action? multicast = null;
        var list = new HandlerList<Action>(2);
        foreach (var step in steps.Split(' '))
        {
            var name = step[1..];
            if (!hearers.TryGetValue(name, out var h))
                hearers[name] = h = new Hearer(log, name).Hear;
            if (step[0] == '+')
            {
                multicast += h;
                list.Add(h);
            }
            else
            {
                // Takes away the last equal entry: +a +b +a -a leaves a b, not b a. A name not
                // present changes nothing, and removing the only handler makes multicast null,
                // hence the ?. at the call below.
                multicast -= h;
                list.Remove(h);
            }
        }

        multicast?.Invoke();
        var fromDelegate = string.Join(' ', log);
        log.Clear();
        Raise(list);
        Assert.Equal(heard, fromDelegate);
        Assert.Equal(heard, string.Join(' ', log));
        Assert.Equal(list.Count, list.ToArray().Length);
    }

    [Fact]
    public void ARaiseCallsTheHandlersThereWhenItBeganWhateverTheyDoMeanwhile()
    {
        var log = new List<string>();
        var list = new HandlerList<Action>(2);
        Action late = () => log.Add("late");
        Action b = () => log.Add("b");
        Action c = () => log.Add("c");
        Action a = () =>
        {
            log.Add("a");
            // These edits land while b and c are still due in the walk, so the first raise logs a
            // b c and leaves the list as a, late, late, late.
            list.Remove(b);
            list.Remove(c);
            list.Add(late);
            list.Add(late);
            list.Add(late);
        };
        list.Add(a);
        list.Add(b);
        list.Add(c);

        Raise(list);
        Assert.Equal(["a", "b", "c"], log);

        log.Clear();
        // Without a, the second raise makes no further edits and shows just the three late
        // entries.
        list.Remove(a);
        Raise(list);
        Assert.Equal(["late", "late", "late"], log);
    }

    [Fact]
    public void ANestedRaiseSeesTheChangesMadeBeforeItAndTheOuterOneDoesNot()
    {
        var log = new List<string>();
        var list = new HandlerList<Action>();
        Action second = () => log.Add("second");
        Action added = () => log.Add("added");
        var depth = 0;
        Action first = () =>
        {
            log.Add("first@" + depth);
            // Only the call at depth 0 edits and raises; the nested call finds depth at 1 and
            // returns, which ends the recursion.
            if (depth++ > 0)
                return;
            list.Remove(second);
            list.Add(added);
            Raise(list);
        };
        list.Add(first);
        list.Add(second);

        Raise(list);
        // The nested raise walks first and added; the outer walk then goes on to second, although
        // it has been removed by then.
        Assert.Equal(["first@0", "first@1", "added", "second"], log);

        // Once both raises are over the list goes on from the changes, and again without allocating.
        log.Clear();
        depth = 1;
        Raise(list);
        Assert.Equal(["first@1", "added"], log);
    }

    [Fact]
    public void AHandlerThatThrowsLeavesTheListUsable()
    {
        var list = new HandlerList<Action>();
        var runs = 0;
        Action count = () => runs++;
        Action fail = () =>
        {
            // Added before the throw, so the edit has to outlive the failed raise: count runs zero
            // times in that raise and once in the next.
            list.Add(count);
            throw new InvalidOperationException("handler");
        };
        list.Add(fail);
        Assert.Throws<InvalidOperationException>(() => Raise(list));
        list.Remove(fail);
        Raise(list);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AddingAndRemovingDuringRaisesAllocatesNothingOnceWarm()
    {
        var list = new HandlerList<Action>(16);
        var comers = new Action[4];
        var runs = 0;
        for (var i = 0; i < comers.Length; i++)
            comers[i] = () => runs++;
        var round = 0;

        // As a room leaving and one coming back in the middle of a drop's raise.
        Action churn = () =>
        {
            list.Remove(comers[round % comers.Length]);
            list.Add(comers[(round + 1) % comers.Length]);
        };
        list.Add(churn);
        list.Add(comers[0]);
        for (var i = 0; i < 3; i++, round++)
            Raise(list);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // round carries on from 3 instead of restarting, because each churn removes the comer that
        // the churn before it added.
        for (var i = 0; i < 200; i++, round++)
        {
            Raise(list);
            list.Remove(churn);
            list.Add(churn);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each raise calls the one comer present when it began, so 3 warm-up raises and 200
        // measured ones give 203.
        Assert.Equal(203, runs);
        Assert.Equal(2, list.Count);
    }
}
