/*
 * Checks skins, visual variants and lockable looks: what is open, what is selected and what
 * reaches Preferences. Register supplies a skin config before the managers are used, and skin
 * indexes are positions in that config's list. Tests change a selection through the managers or
 * components, then read the stored value or restart to see what was kept. LevelRewardsTests uses a
 * smaller config of its own to check rewards paid for reaching a level.
 */
using FarmFactory.Engine;
using Main.Meta.Economic.Rewards;
using Main.Meta.Shop.Selectors;
using Main.Meta.Skins;
using Main.Visual;

namespace FarmFactory.Game.Tests.Meta;

public class SkinsAndVisualsTests : MetaFixture
{
    /// <summary>
    /// Order matters: the tests use indexes into this list, such as 2 for Green, 3 for Gold and 4
    /// for Ghost.
    /// </summary>
    static readonly string[] s_names = ["Red", "Blue", "Green", "Gold", "Ghost", "Ninja"];

    protected override void Register()
    {
        base.Register();
        Resources.Register("Configs/SkinsConfig", SkinsConfig.Create(2, s_names.Select(n => SkinData.Create(n)).ToArray()));
    }

    [Fact]
    public void A_fresh_game_stores_its_start_skin_and_opening_twice_keeps_one_entry()
    {
        // Asking about a skin is enough to create and store the first record, with start skin 2
        // both opened and selected.
        Assert.True(SkinsManager.IsSkinOpen(2));
        Assert.False(SkinsManager.IsSkinOpen(0));
        Assert.Equal("{\"OpenedIndexes\":[2],\"NextItemProgress\":0,\"SelectedIndex\":2}", Preferences.GetString("Skins"));

        SkinsManager.OpenSkin(5);
        SkinsManager.OpenSkin(5);
        Assert.Equal([2, 5], SkinsManager.Data.OpenedIndexes!);
        // Two of the six skins are open here, which satisfies an argument of 2.
        Assert.True(SkinsManager.IsAllSkinOpened(2));
    }

    [Fact]
    public void Unlock_skin_reward_opens_its_skin_and_is_locked_until_then_also_from_json()
    {
        // The "$type" value selects the reward class, and the skin is given by name, so Gold has
        // to resolve to index 3.
        var reward = JsonRecords.FromJson<Main.Meta.Economic.IReward>("""{ "$type": "UnlockSkin", "_skin": "Gold" }""");
        var unlock = Assert.IsType<UnlockSkin>(reward);
        Assert.True(unlock.IsLocked);
        unlock.TakeReward();
        Assert.False(unlock.IsLocked);
        Assert.True(SkinsManager.IsSkinOpen(3));
    }

    [Fact]
    public void Selected_skin_is_worn_after_a_restart_and_announced()
    {
        var skin = SkinsManager.Config.GetSkin(4);
        var select = new SkinSelect { Skin = skin };
        var seen = new List<string>();
        // Subscribed before Select, because the event is raised during that call.
        SkinsManager.SelectedSkinChange += s => seen.Add(s.Name);
        select.Select();
        Assert.Equal(["Ghost"], seen);
        Restart();
        Assert.Equal("Ghost", SkinsManager.SelectedSkin.Name);
        Assert.True(new SkinSelect { Skin = SkinsManager.Config.FindSkin("Ghost") }.IsSelected());
        // ArgumentException appends the parameter name in brackets to its message, so the text is
        // cut at " (" before comparing.
        Assert.Equal("Skin not found: Nobody", Assert.Throws<ArgumentException>(() => SkinsManager.Config.GetSkinIndex(SkinData.Create("Nobody"))).Message.Split(" (")[0]);
    }

    [Fact]
    public void Visual_manager_starts_on_its_start_variant_wraps_and_refuses_strangers()
    {
        var day = VisualData.Create("Day");
        var night = VisualData.Create("Night");
        // Registered before VisualManager is first used here, since the start variant is taken
        // from this config.
        Resources.Register("Configs/VisualConfig", VisualConfig.Create([day, night], night));
        Assert.Same(night, VisualManager.SelectedVisual);
        // Night is index 1, the last of two, so the next variant wraps to Day and 0 is stored.
        VisualManager.NextVisual();
        Assert.Same(day, VisualManager.SelectedVisual);
        Assert.Equal(0, Preferences.GetInt("SELECTED_VISUAL_VARIANT", -1));

        var e = Assert.Throws<ArgumentException>(() => VisualManager.SelectedVisual = VisualData.Create("Autumn"));
        Assert.StartsWith("виузал Autumn не задан", e.Message);
        // The refused assignment leaves the stored index as it was.
        Assert.Equal(0, Preferences.GetInt("SELECTED_VISUAL_VARIANT", -1));

        // A list shortened since the save falls back to its first entry.
        Preferences.SetInt("SELECTED_VISUAL_VARIANT", 5);
        Assert.Same(day, VisualManager.SelectedVisual);
    }

    /// <summary>
    /// Gives the tests a way to supply the list and run Init. Visuals must be set first, because
    /// Init picks the selection from it.
    /// </summary>
    sealed class Looks : VisualChangeHandlerBase<UnlockableVisualData>
    {
        public void Load(List<UnlockableVisualData> visuals)
        {
            Visuals = visuals;
            Init();
        }
    }

    static UnlockableVisualData Look(string id, bool locked) =>
        new() { ID = id, IsLockedAtStart = locked, Name = id };

    [Fact]
    public void Lockable_looks_select_only_when_open_and_unlocking_selects_and_completes_once()
    {
        var looks = new SceneObject("Looks").AddComponent<Looks>();
        var selected = new List<string>();
        // Attached before Load so that the initial selection of "day" is recorded too.
        looks.SelectedChanged.AddListener(v => selected.Add(v.ID));
        looks.Load([Look("day", false), Look("autumn", true), Look("night", true)]);
        Assert.Equal("day", looks.Selected!.ID);

        // Selecting a locked look is ignored without an exception, and adds nothing to selected.
        looks.SetSelected(looks.Visuals[2]);
        Assert.Equal("day", looks.Selected!.ID);

        int completed = 0;
        looks.Unlock(looks.Visuals[2], () => completed++);
        // Unlock does three things in one call: it opens the look, selects it and runs the
        // callback once.
        Assert.Equal((1, "night"), (completed, looks.Selected!.ID));
        Assert.Equal("False", Preferences.GetString("night_locked"));
        Assert.Equal(["day", "night"], selected);
        Assert.Equal(["day", "night"], looks.AvailableVisuals.Select(v => v.ID));

        // A stored ID that the list no longer has falls back to its first open entry.
        Preferences.SetString(VisualChangeHandlerBase<UnlockableVisualData>.Key, "winter");
        var again = new SceneObject("Looks2").AddComponent<Looks>();
        again.Load([Look("day", false), Look("night", true)]);
        Assert.Equal("day", again.Selected!.ID);
    }

    [Fact]
    public void Player_skins_show_the_selected_containers_parts_and_store_only_unlocked_ones()
    {
        SceneObject Part(string name) => new(name);
        var parts = new[] { Part("a"), Part("b"), Part("c") };
        var player = new SceneObject("Player").AddComponent<PlayerSkins>();
        // Every part is listed for deactivation, so showing one container's skinPack hides the
        // parts of the others.
        player.allDeactivateObjects.AddRange(parts);
        player.containers.Add(new SkinContainer { ID = 10, skinPack = [new() { go = parts[0] }] });
        player.containers.Add(new SkinContainer { ID = 11, skinPack = [new() { go = parts[1] }], isStartLocked = true });
        player.containers.Add(new SkinContainer { ID = 12, skinPack = [new() { go = parts[2] }] });
        World.Current.Update(1f / 30f);
        Assert.Equal([true, false, false], parts.Select(p => p.ActiveSelf));
        Assert.Equal(10, Preferences.GetInt("SkinIDG", -1));

        // Moves to container 11, which is locked: its part is shown as a preview, but the stored
        // ID stays 10.
        player.NextSkin();
        Assert.Equal([false, true, false], parts.Select(p => p.ActiveSelf));
        Assert.Equal(10, Preferences.GetInt("SkinIDG", -1));
        Assert.True(player.containers[1].isLocked);
        // The lock is read from Preferences, so writing the string changes the existing container
        // at once. It is put back to "True" so the steps below still meet a locked container.
        Preferences.SetString("SKIN_LOCKED_11", "False");
        Assert.False(player.containers[1].isLocked);
        Preferences.SetString("SKIN_LOCKED_11", "True");

        // From index 1 the steps go to 2, wrap forward to 0, then wrap back to 2, so the third
        // part is shown and ID 12 is stored.
        player.NextSkin();
        player.NextSkin();
        player.PreviousSkin();
        Assert.Equal([false, false, true], parts.Select(p => p.ActiveSelf));
        Assert.Equal(12, Preferences.GetInt("SkinIDG", -1));

        var empty = new SceneObject("Empty").AddComponent<PlayerSkins>();
        World.Current.Update(1f / 30f);
        // With no containers, stepping must not throw and there is no skin data to return.
        empty.NextSkin();
        Assert.Null(empty.GetSkinData(out _));
    }
}

/// <summary>
/// Uses a config of two skins in which Scout is open from the start, so only the level reward can
/// open Frost at index 1.
/// </summary>
public class LevelRewardsTests : MetaFixture
{
    protected override void Register()
    {
        base.Register();
        Resources.Register("Configs/SkinsConfig", SkinsConfig.Create(0, SkinData.Create("Scout"), SkinData.Create("Frost")));
    }

    [Fact]
    public void A_level_reward_opens_its_skin_and_pays_once_from_json()
    {
        // Level 2 has two rewards, and one TakeFor call must pay both; level 3 has none, so it
        // returns false like the unlisted level 1. The key "Сurrency" begins with a Cyrillic
        // letter, so copy it rather than retype it.
        var config = JsonRecords.FromJson<Main.Meta.LevelRewardsConfig>("""
            { "Rewards": [
              { "Level": 2, "Reward": { "$type": "UnlockSkin", "_skin": "Frost" } },
              { "Level": 2, "Reward": { "$type": "CurrencyReward", "Сurrency": "Coins", "Count": 50 } },
              { "Level": 3 } ] }
            """)!;
        Assert.False(config.TakeFor(1));
        Assert.True(config.TakeFor(2));
        // The second call returns false and pays nothing more, which is why the balance below is
        // 50 and not 100.
        Assert.False(config.TakeFor(2));
        Assert.True(SkinsManager.IsSkinOpen(1));
        Assert.Equal(50, Main.Meta.Economic.Currencies.Currency.Create("Coins").Count);
        Assert.False(config.TakeFor(3));
    }
}
