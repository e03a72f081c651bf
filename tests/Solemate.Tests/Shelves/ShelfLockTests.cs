/*
 * Plays matches against locked shelves and checks what a lock counts, when it opens, what the
 * opening spends and how a stage restart brings it back. Each test calls Locked, which builds a
 * level, writes the locks into its shelves before the start and lets the start-up run. The test
 * then calls AddmatchPoints for each match and advances the rig's clock to play the timed shrink.
 * Score, counter text and openings are linked through static events, so the constructor and
 * Dispose reset those statics around each test. The shared collection name keeps xunit from
 * running these tests in parallel with other classes that touch the same statics.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shelves;

/// <summary>Locked shelves on a live stage: the stage counts the matches, the locks show and spend them.</summary>
[Collection("Statics")]
public sealed class ShelfLockTests : IDisposable
{
    readonly TestWorld world = new();
    /// <summary>
    /// Scenes built by Locked are noted here so that Dispose can tear them down even when an
    /// assertion fails halfway through a test.
    /// </summary>
    readonly List<Scene> scenes = new();

    /// <summary>
    /// xunit makes a new instance for each test case, so this runs before each one and no
    /// subscriber left by an earlier test can hear its matches.
    /// </summary>
    public ShelfLockTests() => ShellScene.ResetStatics();

    public void Dispose()
    {
        // The scenes go down before the events are cleared, so anything a teardown does to those
        // events is wiped as well.
        foreach (var s in scenes) s.TearDown();
        ShellScene.ResetStatics();
        MatchesCountUIElement.onCountMatch.Clear();
        LockerItem.OnUnlockCount.Clear();
        LockerItem.OnReachedUnlockCount.Clear();
        ItemMatchLevel.OnLevelReset.Clear();
    }

    /// <summary>Stage 1.0 with one two-pair shelf per score, each locked with that <c>unlockScore</c>, started.</summary>
    (LevelRig Rig, ItemMatchLevel Stage) Locked(params int[] unlockScores)
    {
        LevelRig.SaveLevel(world.Store, 1);
        // Level 1 gets one row string per score: index 0 gives "0,1 1,0" and index 1 gives "2,3
        // 3,2", so two shelves never share a model. Any other level gets a single empty shelf.
        var rig = new LevelRig(world.Services, levelEntries: 2, stagesPerLevel: 1,
            shelves: (l, _) => l == 1 ? unlockScores.Select((_, i) => $"{2 * i},{2 * i + 1} {2 * i + 1},{2 * i}").ToArray() : new[] { "" });
        scenes.Add(rig.Scene);
        var stage = rig.Stage(1, 0);
        for (int i = 0; i < unlockScores.Length; i++)
        {
            // The lock fields must be set before rig.Start() below, because the shelf reads them
            // when the stage starts.
            var shelf = stage.shelves[i];
            shelf.isLocked = true;
            shelf.unlockScore = unlockScores[i];
            var lockObject = shelf.locker!.SceneObject;
            // The collider and the effect are added by hand because the tests read both: the
            // collider must go off when the lock opens, and PlayCount shows how often the effect
            // ran.
            lockObject.AddComponent<BoxCollider>();
            shelf.locker.unlockFX = rig.Scene.CreateObject("Unlock FX", lockObject).AddComponent<ParticleEffect>(p => p.Kind = "unlock");
        }
        rig.Start();
        rig.Seconds(0.6);
        return (rig, stage);
    }

    static string Text(ItemShelf shelf) => shelf.locker!.textLabel.Text;
    /// <summary>
    /// Record 0 is the row's first entry and keeps its index after being taken, so this is the true
    /// front only while nothing has been taken from the shelf.
    /// </summary>
    static BoxCollider Front(ItemShelf shelf) => shelf.dynamicObjects[0].object_.GetComponent<BoxCollider>()!;
    /// <summary>
    /// Counts over the whole life of the world, so an expected number covers each opening since the
    /// test began.
    /// </summary>
    int Sounds(string id) => world.Audio.OneShots.Count(p => p.ClipId == id);

    [Fact]
    public void A_lock_of_three_reads_each_match_and_the_third_opens_it_with_sound_effect_and_a_late_shrink()
    {
        var (rig, stage) = Locked(3);
        var shelf = stage.shelves[0];
        var locker = shelf.locker!;
        var lockObject = locker.SceneObject;
        int unlocks = 0;
        locker.onUnlock.AddListener(() => unlocks++);
        Assert.True(lockObject.ActiveSelf);
        Assert.Equal("0/3", Text(shelf));

        stage.AddmatchPoints();
        Assert.Equal("1/3", Text(shelf));
        stage.AddmatchPoints();
        Assert.Equal("2/3", Text(shelf));
        // Two of three matches must leave no trace of an opening: still locked, front collider
        // off, no sound.
        Assert.True(shelf.isLocked);
        Assert.False(Front(shelf).Enabled);
        Assert.Equal(0, Sounds(SoundIds.Success));

        stage.AddmatchPoints();

        // Everything from here to the listener count is checked without advancing the clock, so
        // the opening itself has to happen inside the third AddmatchPoints call.
        Assert.False(shelf.isLocked);
        Assert.Equal(1, Sounds(SoundIds.Success));
        Assert.Equal(1, locker.unlockFX!.PlayCount);
        Assert.True(Front(shelf).Enabled);
        Assert.True(ShelfFixture.PairOf(shelf, 0).activeColorEnabled);
        Assert.False(ShelfFixture.PairOf(shelf, 1).activeColorEnabled);
        Assert.False(lockObject.GetComponent<BoxCollider>()!.Enabled);
        // Opening spends the matches: stage score and HUD count both drop from 3 to 0, and the
        // lock's text follows them to "0/3".
        Assert.Equal(0, stage.matchScore);
        Assert.Equal(0, rig.Counter.count);
        Assert.Equal("0/3", Text(shelf));
        // The HUD counter's own text follows at the next match.
        Assert.Equal("3", rig.Counter.text.Text);
        Assert.Equal(1, unlocks);

        // Stops one frame short of 0.8 s, the moment the shrink begins, so the lock must still
        // have its full size.
        rig.Seconds(0.8 - TestWorld.Frame);
        Assert.Equal(Vector3.One, lockObject.LocalScale);
        // In-back: a little swell first, then well under full size 0.24 s into the shrink.
        rig.Seconds(0.24);
        Assert.InRange(lockObject.LocalScale.X, 0.5f, 0.9f);
        Assert.True(lockObject.ActiveSelf);
        // 0.24 s and 0.06 s make up the 0.3 s shrink; the two extra frames make up for the one
        // held back above and leave one for the lock to be switched off.
        rig.Seconds(0.06 + 2 * TestWorld.Frame);
        Assert.Equal(Vector3.Zero, lockObject.LocalScale);
        Assert.False(lockObject.ActiveSelf);
        // The opened lock has left both static events, which is why the later matches cannot reach
        // it.
        Assert.False(LockerItem.OnUnlockCount.HasSubscribers);
        Assert.False(MatchesCountUIElement.onCountMatch.HasSubscribers);

        // Opened once: later matches neither open it again nor touch its text.
        stage.AddmatchPoints();
        stage.AddmatchPoints();
        stage.AddmatchPoints();
        Assert.Equal(1, Sounds(SoundIds.Success));
        Assert.Equal(1, unlocks);
        // With no lock left to spend them, the three further matches simply add up on the stage.
        Assert.Equal(3, stage.matchScore);
        Assert.Equal("0/3", Text(shelf));
    }

    [Theory]
    [InlineData(0, 3, "0/3")]
    [InlineData(2, 3, "2/3")]
    [InlineData(3, 3, "3/3")]
    [InlineData(9, 3, "3/3")]   // never above the shelf's count
    [InlineData(4, 12, "4/12")]
    [InlineData(5, 0, "0/0")]
    public void The_counter_shows_the_HUD_count_capped_at_the_shelf_count(int count, int unlockScore, string text)
    {
        // The stage starts with a need one higher than the case asks for, and the real value is
        // written afterwards. The row with unlockScore 0 therefore starts as a lock of 1.
        var (rig, stage) = Locked(unlockScore + 1);
        var shelf = stage.shelves[0];
        shelf.unlockScore = unlockScore;

        // The HUD count is set directly and no match is made, so only the text is refreshed. With
        // count 9 and need 3 the text is "3/3", yet the shelf stays locked: reaching the number on
        // the label does not open it.
        rig.Counter.count = count;
        rig.Counter.UpdateElement();

        Assert.Equal(text, Text(shelf));
        Assert.True(shelf.isLocked);
    }

    // One match at a time with the locks' shrink played out in between, as in play.
    [Theory]
    [InlineData("3 2", 2, "locked open", "0/3 0/2", 0)]
    [InlineData("3 2", 3, "locked open", "1/3 0/2", 1)]   // A counts afresh after B opened
    [InlineData("3 2", 5, "open open", "0/3 0/2", 0)]
    [InlineData("2 3", 2, "open locked", "0/2 0/3", 0)]
    [InlineData("2 3", 4, "open locked", "0/2 2/3", 2)]
    [InlineData("2 3", 5, "open open", "0/2 0/3", 0)]
    [InlineData("0 1", 1, "open open", "0/0 0/1", 0)]     // the repeated check opens B with what A left
    public void Each_opening_spends_its_count_and_every_lock_counts_again_from_zero(string scores, int matches, string after, string texts, int scoreLeft)
    {
        // In the case "3 2" with 3 matches, B opens at the second match and the score returns to
        // 0; the third match then gives A "1/3" and leaves a score of 1. With 5 matches, A
        // collects its three after B's opening and opens at the fifth.
        var (rig, stage) = Locked(scores.Split(' ').Select(int.Parse).ToArray());
        for (int k = 0; k < matches; k++)
        {
            stage.AddmatchPoints();
            // An opening takes 0.8 s of standing and 0.3 s of shrinking, so 1.2 s is enough for
            // the lock object to be inactive when it is checked below.
            rig.Seconds(1.2);
        }

        var open = after.Split(' ');
        var text = texts.Split(' ');
        for (int i = 0; i < open.Length; i++)
        {
            var shelf = stage.shelves[i];
            Assert.Equal(open[i] == "locked", shelf.isLocked);
            Assert.Equal(open[i] == "locked", shelf.locker!.SceneObject.ActiveSelf);
            Assert.Equal(text[i], Text(shelf));
        }
        Assert.Equal(scoreLeft, stage.matchScore);
        Assert.Equal(open.Count(o => o == "open"), Sounds(SoundIds.Success));
    }

    [Fact]
    public void The_reached_notification_comes_after_the_whole_opening_and_a_nested_opening_runs_first()
    {
        // A needs 0 and B needs 1. A opens first at the match and spends nothing, so the one match
        // is still there for B.
        var (_, stage) = Locked(0, 1);
        var order = new List<string>();
        // These handlers are subscribed after the stage has started, so they come behind the
        // lockers' own in the same event.
        LockerItem.OnUnlockCount.Subscribe(() => order.Add("unlockCount"));
        LockerItem.OnReachedUnlockCount.Subscribe(() => order.Add("reached"));
        stage.shelves[0].locker!.onUnlock.AddListener(() => order.Add("A.onUnlock"));
        stage.shelves[1].locker!.onUnlock.AddListener(() => order.Add("B.onUnlock"));

        stage.AddmatchPoints();

        // The first three entries are B's and the last three are A's. B opens while A's
        // OnUnlockCount is still being raised, before that raise gets to the test's handler, so
        // B's whole sequence ends before A's is recorded.
        Assert.Equal(new[] { "unlockCount", "B.onUnlock", "reached", "unlockCount", "A.onUnlock", "reached" }, order);
        Assert.Equal(0, stage.matchScore);
    }

    [Theory]
    [InlineData(1.2)]    // after the lock went away
    [InlineData(0.5)]    // while it still stands
    [InlineData(0.95)]   // halfway through its shrink
    public void A_stage_restart_after_an_opening_brings_the_lock_back_whole(double restartAfter)
    {
        var (rig, stage) = Locked(1);
        var shelf = stage.shelves[0];
        var lockObject = shelf.locker!.SceneObject;
        stage.AddmatchPoints();
        // The shrink runs from 0.8 s to 1.1 s after the opening, so the three cases restart after
        // it, before it and at its middle.
        rig.Seconds(restartAfter);

        stage.RestartLevel();
        // Long enough for the row to be rebuilt and for a shrink left over from the first opening
        // to show itself: restarted at 0.5 s, such a shrink would end 0.6 s later.
        rig.Seconds(1.2);

        Assert.True(shelf.isLocked);
        Assert.True(lockObject.ActiveSelf);
        Assert.Equal(Vector3.One, lockObject.LocalScale);
        Assert.True(lockObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Front(shelf).Enabled);

        // And it opens again on the rebuilt row.
        stage.AddmatchPoints();
        Assert.False(shelf.isLocked);
        Assert.True(Front(shelf).Enabled);
        // The count goes on from the first opening, since the lock and its effect are the same
        // objects before and after the restart.
        Assert.Equal(2, shelf.locker.unlockFX!.PlayCount);
    }
}
