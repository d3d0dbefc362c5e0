/*
 * Starts the arena scene and checks that a level's lesson shows up in the start card's hint and,
 * in the level's first game, as an arrow above a target in the scene. Both helpers read from the
 * card on top of the arena screen, so the tests run a while after each start, level change or
 * restart before using them. Levels are chosen through the dev console, and Play has to be clicked
 * before the pointer gets a target.
 */
using FarmFactory.Content.Arena;
using FarmFactory.Engine;
using Main.UI;
using Main.UI.Popups;
using Misc.Enemies;
using Ostra.EventManager;

namespace FarmFactory.Content.Tests.Arena;

public sealed class ArenaLessonsTests() : GameAppTest("ff-arena-lessons-")
{
    /// <summary>
    /// Searches inactive children too, and Single throws unless exactly one text is named Hint.
    /// </summary>
    static string Hint(Popup popup) => popup.GetComponentsInChildren<UiText>(true).Single(t => t.Object.Name == "Hint").Text;

    /// <summary>
    /// Evaluated afresh on each use, so after a level change it gives the new card; another popup
    /// on top fails the test.
    /// </summary>
    static StartGamePopup StartCard => Assert.IsType<StartGamePopup>(ArenaScreen.Instance!.Top);

    [Fact]
    public void A_levels_new_thing_is_said_on_its_card_and_pointed_at_in_play_the_first_time_only()
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(1f);
        Assert.Contains(ArenaControls.Keys, Hint(StartCard));
        Core.DevConsole.DevConsole.Instance!.Execute("level 2");
        Run(1f);
        string hint = Hint(StartCard);
        Assert.Contains(ArenaLessons.For("Corner")!.Value.Line, hint);
        Assert.StartsWith("Defeat every enemy.", hint);
        Assert.DoesNotContain(ArenaControls.Keys, hint);

        var pointer = World.Current.FindObjectOfType<LessonPointer>()!;
        // While the card is still open the pointer has no target, which shows that Play is what
        // sets it.
        Assert.Null(pointer.Target);
        StartCard.PlayButton!.Click();
        Run(0.5f);
        Assert.NotNull(pointer.Target!.Object.GetComponent<CloseCombatEnemy>());
        var arrow = SceneObject.Find("LessonArrow")!;
        Assert.True(arrow.ActiveSelf);
        Assert.True(arrow.Transform.Position.Y > pointer.Target.Position.Y + 2f);

        // The second game of the level says it on the card again, and points at nothing.
        EventManager.Invoke(MainEnumEvent.Restart);
        Run(1f);
        Assert.Contains(ArenaLessons.For("Corner")!.Value.Line, Hint(StartCard));
        StartCard.PlayButton!.Click();
        Run(0.5f);
        Assert.Null(pointer.Target);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal(0, Log.ErrorCount);
    }

    // Every lesson points at something its level really has.
    [Theory]
    [InlineData(1, "First Steps")]
    [InlineData(3, "Islands")]
    [InlineData(4, "Zigzag")]
    [InlineData(5, "Sky Run")]
    [InlineData(6, "Ring")]
    public void Each_lesson_finds_its_thing_on_its_level(int level, string name)
    {
        StartApp(new GameAppOptions { StartScene = ArenaContent.SceneName, Seed = 3 });
        Run(1f);
        // Level 1 needs no command because the game starts there; the name check below catches a
        // wrong level.
        if (level > 1) Core.DevConsole.DevConsole.Instance!.Execute("level " + level);
        Run(1f);
        Assert.Equal(name, Main.Levels.LevelManager.CurrentLevelData!.Name);
        StartCard.PlayButton!.Click();
        Run(0.3f);
        Assert.NotNull(World.Current.FindObjectOfType<LessonPointer>()!.Target);
    }
}
