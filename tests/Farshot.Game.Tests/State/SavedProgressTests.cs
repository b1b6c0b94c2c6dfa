/*
 * Checks the progress rules that write to World.Prefs: the first-run coins, the level unlock and
 * the level index saved when a mission starts. Each test sets or clears keys, calls the rule
 * directly and reads the same keys back, so no scene has to run.
 */
using Farshot.Game.State;

namespace Farshot.Game.Tests.State;

public class SavedProgressTests : GameTest
{
    [Fact]
    public void First_run_grant_gives_350_once_and_erase_re_arms_it()
    {
        var prefs = World.Prefs;
        Assert.Equal(0f, prefs.GetFloat(PrefKeys.CoinCollected));
        SavedProgress.GrantFirstRunCoins(prefs);
        Assert.Equal(350f, prefs.GetFloat(PrefKeys.CoinCollected));
        Assert.Equal(2, prefs.GetInt(PrefKeys.Coinfirt));

        // A balance of 20 makes a second grant visible, since that would bring back 350. DeleteAll
        // also removes the Coinfirt mark, which is why the third call grants again.
        prefs.SetFloat(PrefKeys.CoinCollected, 20f);
        SavedProgress.GrantFirstRunCoins(prefs);
        Assert.Equal(20f, prefs.GetFloat(PrefKeys.CoinCollected));

        prefs.DeleteAll();
        prefs.SetFloat(PrefKeys.CoinCollected, 75f);
        SavedProgress.GrantFirstRunCoins(prefs);
        Assert.Equal(350f, prefs.GetFloat(PrefKeys.CoinCollected)); // replaces, does not add
    }

    /// <summary>
    /// Each perFrame entry is the saved value after one more call. Level 4 from 2 gives 3, 4, 5 and
    /// then stays at 5, one past the level. A start of 7 is already past it and is left alone.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, new[] { 1, 1, 1 })]
    [InlineData(0, 1, 1, new[] { 1, 1, 1 })]
    [InlineData(4, 2, 5, new[] { 3, 4, 5, 5, 5 })]
    [InlineData(4, 7, 7, new[] { 7, 7 })]
    [InlineData(9, 9, 10, new[] { 10, 10 })]
    public void Unlock_rule_raises_by_one_per_frame_until_past_the_level(int level, int start, int final, int[] perFrame)
    {
        World.Prefs.SetInt(PrefKeys.Playlevels, start);
        var seen = new List<int>();
        foreach (var _ in perFrame)
        {
            SavedProgress.ApplyUnlockRule(World.Prefs, level);
            seen.Add(World.Prefs.GetInt(PrefKeys.Playlevels));
        }
        Assert.Equal(perFrame, seen);
        Assert.Equal(final, seen[^1]);
    }
}

public class MissionStartTests : GameTest
{
    /// <summary>
    /// The pairs 4 and 5, 8 and 9 sit on either side of a scene change. Level numbers count from 1
    /// but the saved index counts from 0, so level 5 opens scene 3 and saves 4.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(8, 3)]
    [InlineData(9, 4)]
    [InlineData(10, 4)]
    public void A_mission_starts_in_its_gameplay_scene_with_its_level_index_saved(int levelNumber, int scene)
    {
        Assert.Equal(scene, Farshot.Game.Scenes.BuildList.StartMission(World, levelNumber));
        Assert.Equal(levelNumber - 1, World.Prefs.GetInt(PrefKeys.Levelnumber));
    }

    /// <summary>
    /// Valid indexes run from 0 to 9, so these are the nearest values outside each end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_level_index_outside_the_ten_missions_is_refused(int levelIndex) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Farshot.Game.Scenes.BuildList.SceneOfLevel(levelIndex));
}
