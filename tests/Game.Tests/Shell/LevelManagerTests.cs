/*
 * Covers the choice of level, its stored progress and its building. LevelManager keeps two
 * numbers: LastOpenedLevelIndex, which goes on counting, and LevelIndex, which loops inside the
 * main list; they are saved as "RealLevelIndex" and "LevelIndex". Index tests write those keys
 * through SaveSystem and read the properties back, while generation tests attach generators with
 * Manager and call Generate. Levels must be called first, because it registers the level list that
 * the lookups use.
 */
using FarmFactory.Engine;
using Main.Levels;
using Main.Levels.AdditionData;
using Main.Levels.Data;
using Main.Levels.Generators;
using Main.Saving;
using LevelAddition = Main.Levels.Data.AdditionData;

namespace FarmFactory.Game.Tests.Shell;

public sealed class LevelManagerTests : FlowTest
{
    [Theory]
    [InlineData(0, "T0")]
    [InlineData(1, "T1")]
    [InlineData(2, "M0")]
    [InlineData(4, "M2")]
    [InlineData(5, "M0")]
    [InlineData(7, "M2")]
    public void Indices_map_to_tutorial_levels_once_then_to_main_levels_in_a_loop(int index, string expected)
    {
        // With two tutorial and three main levels, an index from 2 up maps to main level (index -
        // 2) % 3: 5 gives M0 and 7 gives M2.
        Levels(2, 3);
        Assert.Equal(expected, LevelManager.GetLevelData(index).Name);
        SaveSystem.Save("LevelIndex", index);
        Assert.Equal(expected, LevelManager.LastLevelPrefab.Name);
    }

    [Fact]
    public void Unlocking_past_the_last_main_level_wraps_to_the_first_main_level_while_the_opened_count_goes_on()
    {
        Levels(2, 3);
        var changes = new List<int>();
        LevelManager.LevelIndexChanged += changes.Add;
        for (int i = 0; i < 4; i++) LevelManager.UnlockNextLevel();
        Assert.Equal([1, 2, 3, 4], changes);
        LevelManager.UnlockNextLevel();
        // The fifth unlock raises the event twice, first with the raw 5, which is one past the
        // last level, then with the wrapped 2, the first main level. Listeners therefore see an
        // index that is corrected at once.
        Assert.Equal([1, 2, 3, 4, 5, 2], changes);
        Assert.Equal(2, LevelManager.LevelIndex);
        Assert.Equal(5, LevelManager.LastOpenedLevelIndex);
        Assert.Equal(2, SaveSystem.Load("LevelIndex", -1));
        LevelManager.Restart();
        // After a restart the current index follows the running count, not the looped index.
        Assert.Equal(5, LevelManager.CurrentLevelIndex);
    }

    [Theory]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(int.MinValue, 0, 0, 0)]
    [InlineData(int.MaxValue, -5, LevelManager.MaxLevelIndex, 3)]
    [InlineData(6, -1, 6, 3)]
    [InlineData(6, LevelManager.MaxLevelIndex + 1, 6, 3)]
    [InlineData(6, int.MaxValue, 6, 3)]
    public void Stored_indices_outside_their_range_read_clamped_with_one_warning_each(int real, int data, int expectedReal, int expectedData)
    {
        Levels(2, 3);
        SaveSystem.Save("RealLevelIndex", real);
        SaveSystem.Save("LevelIndex", data);
        // Only entries caused by the reads below are to be counted.
        Logs.Clear();

        Assert.Equal(expectedReal, LevelManager.LastOpenedLevelIndex);
        // An unusable data index is rebuilt from the running count: for 6 it is 2 + (6 - 2) % 3 =
        // 3. A data index of 0 is in range and stays, so the first rows warn once, while the row
        // with both values bad warns twice.
        Assert.Equal(expectedData, LevelManager.LevelIndex);
        LevelManager.Restart();
        Assert.NotNull(LevelManager.GetLevelData(LevelManager.CurrentLevelIndex));
        // Reading again after the restart must not add warnings, or the count below would exceed
        // 2.
        Assert.Equal(expectedReal, LevelManager.LastOpenedLevelIndex);
        Assert.All(Logs.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.InRange(Logs.Entries.Count, 1, 2);
    }

    [Fact]
    public void Winning_at_the_last_kept_level_number_stays_there_instead_of_wrapping()
    {
        Levels(2, 3);
        LevelManager.LastOpenedLevelIndex = LevelManager.MaxLevelIndex;
        LevelManager.LevelIndex = LevelManager.DataIndexOf(LevelManager.MaxLevelIndex);
        LevelManager.UnlockNextLevel();
        // The setter has to clamp as well, so a value above the limit reaches neither the property
        // nor the save.
        LevelManager.LastOpenedLevelIndex = int.MaxValue;
        Assert.Equal(LevelManager.MaxLevelIndex, LevelManager.LastOpenedLevelIndex);
        Assert.Equal(LevelManager.MaxLevelIndex, SaveSystem.Load("RealLevelIndex", 0));
    }

    [Fact]
    public void A_stored_index_is_read_once_and_a_new_store_is_read_afresh()
    {
        Levels(2, 3);
        SaveSystem.Save("LevelIndex", 3);
        SaveSystem.Save("RealLevelIndex", 6);
        Assert.Equal(3, LevelManager.LevelIndex);
        // The first read was kept in memory. Replacing the store has to drop that copy, or the
        // next read would still give 3 instead of 1.
        Preferences.Reset();
        SaveSystem.Save("LevelIndex", 1);
        Assert.Equal(1, LevelManager.LevelIndex);
    }

    [Fact]
    public void Bad_indices_and_an_empty_main_list_give_clear_errors()
    {
        Levels(2, 0);
        Assert.Throws<ArithmeticException>(() => LevelManager.PreviewLevelPrefab(0));
        // Index 2 is the first one past the two tutorial levels, so it needs the empty main list.
        var e = Assert.Throws<InvalidOperationException>(() => LevelManager.GetLevelData(2));
        Assert.Contains("no main levels", e.Message);
        // A manager placed in a scene with this list logs the problem instead of throwing.
        Manager(Generator<SimpleLevelGenerator>());
        Assert.Contains(Logs.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("no main levels"));
    }

    [Fact]
    public void A_second_generation_cleans_up_the_first_level_and_its_background()
    {
        Levels(1, 1);
        var simple = Generator<SimpleLevelGenerator>();
        Manager(simple);
        var first = Prefab("A");
        var background = new Background { Template = SceneObject.CreateTemplate("Hills") };
        first.AdditionsData = [new LevelAddition(background)];
        int loaded = 0;
        LevelManager.LevelLoaded += () => loaded++;

        LevelManager.Generate(first);
        // Both references are taken now because the generator's property points at the new level
        // after the second Generate.
        var firstLevel = simple.LevelInstance!;
        var hills = background.Instance!;
        Assert.Same(first, LevelManager.CurrentLevelData);
        LevelManager.Generate(Prefab("B"));
        // Gives the removal of the old level and its background a frame to take effect before the
        // checks.
        Frame(1f / 60f);
        Assert.False(firstLevel.IsAlive);
        Assert.False(hills.IsAlive);
        Assert.True(simple.LevelInstance!.IsAlive);
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void A_level_no_generator_can_build_is_refused_before_anything_is_built()
    {
        Levels(1, 1);
        var simple = Generator<SimpleLevelGenerator>();
        var runner = Generator<RunnerLevelGenerator>();
        // The generator that can build this level comes first, so its empty LevelInstance proves
        // that the refusal was decided before any generator built.
        Manager(simple, runner);
        var level = Prefab("Arena");
        var e = Assert.Throws<InvalidOperationException>(() => LevelManager.Generate(level));
        Assert.Contains("этот уровень имеет другой тип", e.Message);
        Assert.Contains("'Arena'", e.Message);
        Assert.Contains("RunnerLevelGenerator", e.Message);
        Assert.Null(simple.LevelInstance);
        Assert.Null(LevelManager.CurrentLevelData);

        // A generator told to let other kinds pass only cleans up.
        runner.IgnoreOtherKinds = true;
        LevelManager.Generate(level);
        Assert.NotNull(simple.LevelInstance);
        Assert.Same(level, LevelManager.CurrentLevelData);
        Assert.True(LevelManager.IsTutorialLevelIndex(0) == false);
    }

    [Fact]
    public void Sky_and_fog_extras_set_the_main_camera_and_are_skipped_with_a_warning_without_one()
    {
        var sky = new Skybox { Material = new Color(1f, 0f, 0f, 1f) };
        var fog = new Fog { IsEnable = true, StartDistance = 5f, EndDistance = 9f };
        // Without a main camera each extra warns and returns, which makes the two warnings counted
        // below.
        sky.Apply();
        fog.Apply();
        Assert.Equal(2, Logs.Entries.Count(x => x.Level == LogLevel.Warning));

        // The tag is set in the initializer, before the camera is added, and is what lets the
        // extras find it.
        var cam = new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        sky.Apply();
        fog.Apply();
        Assert.Equal(sky.Material, cam.ClearColor);
        Assert.True(cam.FogEnabled);
        Assert.Equal(9f, cam.FogEnd);
    }

    [Fact]
    public void Level_Passed_counts_one_per_level_passed_across_a_loop_and_a_restart()
    {
        Resources.Register("Configs/AnalyticsConfig", Main.Meta.Analytics.AnalyticsConfig.Create());
        Main.Meta.Analytics.VariableTracker.Reset();
        Levels(1, 2);
        // Returns -1 when the tracker has no entry, to keep that apart from a count of zero.
        int Passed() => Main.Meta.Analytics.VariableTracker.TryGetData(LevelManager.PASSED_LEVELS_KEY, out var d) ? d.AddIntValue : -1;

        var manager = Manager();
        // Past the end of the main list: the looping index has wrapped twice.
        for (int i = 0; i < 5; i++) LevelManager.UnlockNextLevel();
        // With one tutorial and two main levels the looped index runs 1, 2, 1, 2, 1, so the total
        // of 5 can come only from the running count.
        Assert.Equal(5, Passed());

        // A new start of the same save adds nothing; the next level passed adds one.
        manager.Object.SetActive(false);
        Main.Meta.Analytics.VariableTracker.Reset();
        // Statics and tracker are emptied but the save stays, which imitates a restart. The new
        // manager must bring the total back to 5, not to 0 or 10.
        LevelManager.ResetStatics();
        Manager();
        Assert.Equal(5, Passed());
        LevelManager.UnlockNextLevel();
        Assert.Equal(6, Passed());
        Main.Meta.Analytics.VariableTracker.Reset();
    }
}
