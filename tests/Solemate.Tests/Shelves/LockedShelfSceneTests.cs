/*
 * Plays a level with a locked shelf through the real loader, scene factory and host. The
 * constructor writes the level into a private copy of the content, loads it and opens scene 0; the
 * test then steps the host and taps through TapFront, which returns only once the tray has
 * settled. Each match on the open shelf moves the lock's label, and the third unlocks the other
 * shelf. Dispose shuts the host down and clears static notifications, whose subscribers would
 * otherwise outlive the test.
 */
using Solemate.Solving;
using Solemate.Board;
using Solemate.Content;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Content;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shelves;

/// <summary>A locked shelf built by the real content builder from a copy of the shipped content, played through taps.</summary>
[Collection("Statics")]
public sealed class LockedShelfSceneTests : IDisposable
{
    // Level 1 of the copy: shelf 0 gives three matches, shelf 1 is locked until they are made.
    const string LockedLevel = """
        {
          "levelId": 1,
          "stages": [{
            "position": [0, 0, 0],
            "tray": "four",
            "shelves": [
              { "position": [-0.34, 1.2, 0], "spawn": [
                  { "spawnType": 0, "itemPairId": [0, 1] }, { "spawnType": 0, "itemPairId": [1, 0] },
                  { "spawnType": 0, "itemPairId": [2, 3] }, { "spawnType": 0, "itemPairId": [3, 2] },
                  { "spawnType": 0, "itemPairId": [4, 5] }, { "spawnType": 0, "itemPairId": [5, 4] } ] },
              { "position": [0.34, 1.2, 0], "isLocked": true, "unlockScore": 3, "locker": {}, "spawn": [
                  { "spawnType": 0, "itemPairId": [6, 7] }, { "spawnType": 0, "itemPairId": [7, 6] } ] }
            ]
          }]
        }
        """;

    readonly ContentLoaderTests.ContentCopy copy = new();
    readonly TestWorld world = new();
    readonly SceneHost host;

    public LockedShelfSceneTests()
    {
        // The level file has to be in place before ContentLoader.Load reads the folder; written
        // later, it would not be played.
        File.WriteAllText(Path.Combine(copy.Folder, "levels", "level-001.json"), LockedLevel);
        copy.DropIntroduction();
        var content = ContentLoader.Load(copy.Folder);
        host = new SceneHost(new GameSceneFactory(content, () => world.Services).Build);
        host.Load(0);
    }

    public void Dispose()
    {
        host.Shutdown();
        copy.Dispose();
        MatchesCountUIElement.onCountMatch.Clear();
        LockerItem.OnUnlockCount.Clear();
        LockerItem.OnReachedUnlockCount.Clear();
    }

    Scene Scene => host.Current;

    void Seconds(double seconds)
    {
        // The small allowance keeps a sum of frame times that lands just under the target from
        // costing one more frame.
        double end = Scene.Time + seconds - 1e-6;
        while (Scene.Time < end) host.Step(TestWorld.Frame);
    }

    /// <summary>Taps the shelf's front object where the camera shows it, then waits for the tray to rest holding <paramref name="pairsAfter"/> pairs.</summary>
    void TapFront(ItemShelf shelf, int pairsAfter)
    {
        // Taken entries stay in the list, so the number taken is the index of the front: after one
        // pair is taken it is 1. The shelf must have an object left, or the index runs past the
        // end.
        var front = shelf.dynamicObjects[shelf.itemSelectionCount].object_;
        var collider = front.GetComponent<BoxCollider>()!;
        Scene.QueueTap(Scene.MainCamera!.WorldToScreenPoint(front.TransformPoint(collider.Center), Scene.ScreenSize));
        // The tap is only queued. Without this wait, a tray already at rest with the wanted number
        // of pairs, as when the locked shelf is tapped, would end the loop before the tap had any
        // effect.
        Seconds(0.3);
        var tray = shelf.matchManager;
        double limit = Scene.Time + 5;
        while (!AutoPlayer.AtRest(tray) || tray.itemPairRefrences.Count != pairsAfter)
        {
            Assert.True(Scene.Time < limit, $"the tray did not come to rest with {pairsAfter} pairs");
            host.Step(TestWorld.Frame);
        }
    }

    [Fact]
    public void The_lock_reads_each_match_from_the_first_run_and_the_third_opens_the_shelf()
    {
        host.Step(TestWorld.Frame);
        var stage = GameRegistry.RegistryInstance.levelManager.GetCurrentLevel();
        var open = stage.shelves[0];
        var locked = stage.shelves[1];
        var locker = locked.locker!;
        Assert.True(locker.SceneObject.ActiveInHierarchy);
        Assert.Equal("0/3", locker.textLabel.Text);
        Assert.Equal("unlock", locker.unlockFX!.Kind);
        Seconds(0.6);

        // A tap on the locked shelf meets the lock and takes nothing.
        TapFront(locked, 0);
        Assert.Equal(0, locked.itemSelectionCount);

        var texts = new List<string>();
        for (int match = 0; match < 3; match++)
        {
            // The pairs come as (0,1) then (1,0), and so on: the first tap leaves one pair in the
            // tray, the second completes the match and empties it.
            TapFront(open, 1);
            TapFront(open, 0);
            texts.Add(locker.textLabel.Text);
        }

        // The third text is 0/3 and not 3/3 because the stage's score is back at 0 once the shelf
        // is unlocked, and the label follows it.
        Assert.Equal(new[] { "1/3", "2/3", "0/3" }, texts);
        Assert.False(locked.isLocked);
        Assert.Equal(0, stage.matchScore);
        Assert.Equal(1, locker.unlockFX.PlayCount);
        Assert.Contains(world.Audio.OneShots, p => p.ClipId == SoundIds.Success);
        var front = locked.dynamicObjects[0];
        Assert.True(front.object_.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(front.itemPair!.activeColorEnabled);
        Seconds(1.2);
        Assert.False(locker.SceneObject.ActiveSelf);

        // The front pair now takes a real tap, and the next one brightens as the row slides.
        TapFront(locked, 1);
        Assert.Equal(1, locked.itemSelectionCount);
        Assert.Same(front.itemPair, stage.matchManager.itemPairSlots[0].itemPair);
        Assert.True(locked.dynamicObjects[1].itemPair!.activeColorEnabled);
    }
}
