/*
 * Checks how AnimationState starts, queues, mixes and ends the animations of the fixture hero. The
 * constructor hooks the state's events to a shared list of strings, so a test sets or queues
 * animations, moves time on with Update, then compares the list or the current entry. Poses are
 * read by applying the state to a skeleton instance. xUnit builds a new object for every test
 * case, so the state and its log start out empty.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Skeleton;

public class AnimationStateTests
{
    private readonly SkeletonData data = SkeletonFixture.Hero();
    private readonly AnimationState state;
    private readonly List<string> log = [];

    public AnimationStateTests()
    {
        state = new AnimationState(data);
        state.Start += e => log.Add("start " + e.AnimationName);
        state.Complete += e => log.Add("complete " + e.AnimationName);
        state.End += e => log.Add("end " + e.AnimationName);
        state.Event += (_, ev) => log.Add("event " + ev.Name);
    }

    /// <summary>
    /// Rounds the number of steps because the division is inexact in floats: a plain cast could
    /// drop the last frame, for example when 3.5 s at 1/60 comes out just under 210.
    /// </summary>
    private void Run(float seconds, float frame = 1f / 60f)
    {
        var steps = (int)Math.Round(seconds / frame);
        for (var i = 0; i < steps; i++)
            state.Update(frame);
    }

    /// <summary>
    /// Applies the state to a new instance on every call, so the angle depends on the state alone
    /// and not on a pose left by an earlier call.
    /// </summary>
    private float ArmRotation()
    {
        var s = new SkeletonInstance(data);
        state.Apply(s);
        return s.FindBone("arm")!.Rotation;
    }

    [Fact]
    public void QueuedEntriesPlayInOrderWithOneCompletionEach()
    {
        state.SetAnimation("run", false);
        state.AddAnimation("attack", false);
        state.AddAnimation("win", true);

        state.Update(0.5f);
        state.Update(0.4f);
        // Win is 0.6 s long and loops, so 1.3 s passes its end at 0.6 and 1.2. Both times the
        // completion comes before the cheer event, whose key at 0 belongs to the new loop.
        // TrackTime runs on across loops and reads 1.3, not 0.1.
        state.Update(1.3f);

        Assert.Equal(
            [
                "start run", "complete run", "end run",
                "start attack", "event hit", "complete attack", "end attack",
                "start win", "event cheer", "complete win", "event cheer", "complete win", "event cheer",
            ],
            log);
        Assert.Equal("win", state.Current!.AnimationName);
        Assert.Equal(1.3f, state.Current.TrackTime, 4);
    }

    [Fact]
    public void TimeLeftOverAtTheEndOfAnEntryGoesToTheNext()
    {
        state.SetAnimation("run", false);
        state.AddAnimation("attack", false);
        // Run takes 0.5 of the 0.7 s, which leaves attack at 0.2 within the same update.
        state.Update(0.7f);
        Assert.Equal("attack", state.Current!.AnimationName);
        Assert.Equal(0.2f, state.Current.TrackTime, 4);
    }

    /// <summary>
    /// The same span is played in small frames and in one big step, and the count must not differ:
    /// 3.5 s of the 1 s idle passes three loop ends either way. A single play completes once,
    /// however long it then stays on the track.
    /// </summary>
    [Theory]
    [InlineData("idle", true, 3.5f, 1f / 60f, 3)]
    [InlineData("idle", true, 3.5f, 3.5f, 3)]
    [InlineData("idle", true, 0.99f, 0.99f, 0)]
    [InlineData("attack", false, 3f, 1f / 60f, 1)]
    [InlineData("attack", false, 3f, 3f, 1)]
    public void CompletionIsRaisedOncePerLoopOrOncePerSinglePlay(string animation, bool loop, float seconds, float frame, int expected)
    {
        var entryCompletes = 0;
        var entry = state.SetAnimation(animation, loop);
        entry.Complete += _ => entryCompletes++;

        Run(seconds, frame);

        Assert.Equal(expected, entryCompletes);
        Assert.Equal(expected, log.Count(l => l == "complete " + animation));
        Assert.Equal(expected, entry.CompletedLoops);
    }

    [Fact]
    public void AnEntryQueuedAfterALoopStartsAtTheEndOfTheLoopInProgress()
    {
        state.SetAnimation("idle", true);
        state.Update(1.3f);
        state.AddAnimation("win", false);

        // Idle stands at 1.3, so its loop in progress ends at 2.0. This step reaches 1.9 and the
        // next 2.1, which puts win at 0.1.
        state.Update(0.6f);
        Assert.Equal("idle", state.Current!.AnimationName);
        state.Update(0.2f);
        Assert.Equal("win", state.Current!.AnimationName);
        Assert.Equal(0.1f, state.Current.TrackTime, 4);
    }

    [Fact]
    public void DelaysCountFromTheEndOfTheEntryBeforeOrFromNowOnAnEmptyTrack()
    {
        var first = state.AddAnimation("run", false, delay: 0.3f);
        // Run starts at 0.3 and ends at 0.8, so attack is due at 1.3. The updates below stop at
        // 0.2, 0.4, 1.2 and 1.4, on either side of both starts.
        state.AddAnimation("attack", false, delay: 0.5f);

        state.Update(0.2f);
        Assert.Empty(log);
        // Apply returns false while the first entry is still waiting out its delay, as there is
        // nothing to pose.
        Assert.False(state.Apply(new SkeletonInstance(data)));

        state.Update(0.2f);
        Assert.Equal(["start run"], log);
        Assert.Equal(0.1f, first.TrackTime, 4);

        state.Update(0.8f);
        Assert.Equal("run", state.Current!.AnimationName);
        state.Update(0.2f);
        Assert.Equal("attack", state.Current!.AnimationName);
    }

    [Fact]
    public void SetAnimationInterruptsTheCurrentEntryAndDropsTheQueue()
    {
        var run = state.SetAnimation("run", false);
        var queued = state.AddAnimation("attack", false);
        state.Update(0.1f);

        state.SetAnimation("win", true);
        state.Update(2f);

        Assert.DoesNotContain("complete run", log);
        Assert.DoesNotContain("start attack", log);
        Assert.True(run.HasEnded);
        // HasEnded marks an entry that played and was stopped; a queued one dropped before its
        // start does not count as ended.
        Assert.False(queued.HasEnded);
        Assert.Equal("win", state.Current!.AnimationName);
    }

    /// <summary>
    /// Run lasts 0.5 s, and both scales multiply the elapsed time: 0.26 × 2 × 1 = 0.52 completes,
    /// 0.24 × 2 × 1 = 0.48 does not. With a state scale of 0 no amount of time completes it.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.26f, true)]
    [InlineData(2f, 1f, 0.24f, false)]
    [InlineData(1f, 0.5f, 1.01f, true)]
    [InlineData(1f, 0.5f, 0.99f, false)]
    [InlineData(1.201f, 1f, 0.42f, true)]
    [InlineData(0f, 1f, 10f, false)]
    public void PlaybackSpeedScalesTheTrackAndTheEntry(float stateScale, float entryScale, float seconds, bool completed)
    {
        state.TimeScale = stateScale;
        var e = state.SetAnimation("run", false);
        e.TimeScale = entryScale;
        state.Update(seconds);
        Assert.Equal(completed, e.IsComplete);
    }

    [Fact]
    public void DurationsAreFoundByName()
    {
        using var capture = new LogCapture();
        Assert.Equal(0.4f, state.GetDuration("attack"));
        Assert.Equal(0.6f, data.GetDuration("win"));
        Assert.True(state.HasAnimation("idle"));
        Assert.Null(state.FindAnimation("power"));
        // An unknown name gives a duration of 0 rather than an exception, and the warning carries
        // the name.
        Assert.Equal(0f, state.GetDuration("power"));
        Assert.True(capture.Contains(LogLevel.Warning, "power"));
    }

    [Fact]
    public void AMissingAnimationIsReportedAndCompletesAtOnceSoWaitingCodeGoesOn()
    {
        using var capture = new LogCapture();
        var missing = state.SetAnimation("player cam cung", false);
        state.AddAnimation("run", false);

        // The missing entry takes up no time, so one short update raises its start, completion and
        // end and goes on to start run.
        state.Update(0.1f);

        Assert.True(capture.Contains(LogLevel.Warning, "player cam cung"));
        Assert.True(missing.IsComplete);
        Assert.Equal(["start player cam cung", "complete player cam cung", "end player cam cung", "start run"], log);
    }

    [Fact]
    public void AHandlerCanPlayTheNextAnimationFromACompletion()
    {
        var names = new[] { "run", "attack", "win" };
        var i = 0;
        // Replaces the current entry from inside the event that reports it. The logging handler
        // was added earlier and so records the completion before this one moves on.
        state.Complete += _ => state.SetAnimation(names[++i % 3], false);
        state.SetAnimation(names[0], false);

        Run(3f);

        var completes = log.Where(l => l.StartsWith("complete", StringComparison.Ordinal)).ToList();
        // One round takes 0.5 + 0.4 + 0.6 = 1.5 s, so 3 s holds six completions at best; five are
        // enough, in case the last falls just past the end.
        Assert.True(completes.Count >= 5, string.Join(", ", completes));
        for (var k = 0; k < completes.Count; k++)
            Assert.Equal("complete " + names[k % 3], completes[k]);
    }

    [Fact]
    public void AMixFadesFromTheOldPoseToTheNew()
    {
        state.SetMix("idle", "win", 0.2f);
        state.SetAnimation("idle", true);
        state.Update(0.5f);
        Assert.Equal(120f, ArmRotation(), 3);

        var win = state.SetAnimation("win", true);
        state.Update(0.1f);

        // Half way: half of idle's 24 degrees at 0.6 s and half of win's -90.
        Assert.Equal(90f + 12f - 45f, ArmRotation(), 3);
        // The fade has now had 0.25 s of its 0.2, so win alone sets the arm, 90 - 90 = 0, and the
        // link to the old entry is gone.
        state.Update(0.15f);
        Assert.Equal(0f, ArmRotation(), 3);
        Assert.Null(win.MixingFrom);
    }

    [Fact]
    public void AnEmptyAnimationFadesBackToTheSetupPose()
    {
        state.SetAnimation("idle", true);
        state.Update(0.5f);
        state.SetEmptyAnimation(0.2f);
        // Half of the fade has passed. Idle at 0.6 s turns the arm by 24 degrees, and half of that
        // is left on top of the setup angle of 90.
        state.Update(0.1f);
        Assert.Equal(90f + 12f, ArmRotation(), 3);
        state.Update(0.2f);
        Assert.Equal(90f, ArmRotation(), 3);
    }

    [Fact]
    public void ClearTrackEndsTheEntryAndKeepsThePose()
    {
        var s = new SkeletonInstance(data);
        state.SetAnimation("win", true);
        state.Update(0.1f);
        state.Apply(s);

        state.ClearTrack();

        Assert.Null(state.Current);
        Assert.Contains("end win", log);
        Assert.False(state.Apply(s));
        // Win had turned the arm from 90 to 0. With the track empty Apply leaves the skeleton
        // untouched, so the angle stays 0 instead of going back to the setup value.
        Assert.Equal(0f, s.FindBone("arm")!.Rotation);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndPlayGoesOn()
    {
        using var capture = new LogCapture();
        var e = state.SetAnimation("run", false);
        // The exception is caught and logged as an error inside Update, so the 0.1 s left after
        // run still carries the track on to attack.
        e.Complete += _ => throw new InvalidOperationException("boom");
        state.AddAnimation("attack", false);

        state.Update(0.6f);

        Assert.True(capture.Contains(LogLevel.Error, "boom"));
        Assert.Equal("attack", state.Current!.AnimationName);
    }
}
