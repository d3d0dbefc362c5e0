using Core.Input;

namespace FarmFactory.Content;

// What a game's start, win and lose popups say and offer, given to the catalogue's builders
// (PopupTemplates.BuildStartGame, BuildWin, BuildLose). "{0}" in a title or level line stands for the level's
// number as players count it; a button whose label is null is left off the card.

/// <summary>The menu before a game.</summary>
public sealed record StartPopupWords
{
    public string Title { get; init; } = "Ready?";
    /// <summary>A line naming the level about to be played, such as "Level {0}"; none shows a star instead.</summary>
    public string? Level { get; init; }
    public string Hint { get; init; } = "Tap Play to start.";
    /// <summary>The hint in the words of a control scheme, shown instead of <see cref="Hint"/> while the input asset plays with it.</summary>
    public IReadOnlyDictionary<ControlType, string> ControlHints { get; init; } = new Dictionary<ControlType, string>();
    public string Play { get; init; } = "Play";
    public string? Settings { get; init; } = "Settings";
    /// <summary>The meta row: each button also hides while its feature is switched off or has no popup.</summary>
    public string? Quests { get; init; } = "Quests";
    public string? Daily { get; init; } = "Daily";
    public string? Skins { get; init; } = "Skins";
    /// <summary>The game's own buttons, after the meta ones in the same row; each hides while its popup is not in the catalogue.</summary>
    public IReadOnlyList<StartCardButton> Buttons { get; init; } = [];
}

/// <summary>A game's own button on the start card: its object name, label, and the catalogue popup it opens.</summary>
public sealed record StartCardButton(string Name, string Label, string Popup);

/// <summary>The win: the coins the game earned, then the next level or the same one again.</summary>
public sealed record WinPopupWords
{
    public string Title { get; init; } = "Level complete!";
    /// <summary>A caption over the coins, such as "Coins earned"; none shows the coins alone.</summary>
    public string? Coins { get; init; }
    public string Next { get; init; } = "Next level";
    public string? Restart { get; init; } = "Play again";
}

/// <summary>The fall: the same level again.</summary>
public sealed record LosePopupWords
{
    public string Title { get; init; } = "Oh no!";
    public string Hint { get; init; } = "The level got away this time.";
    public string Retry { get; init; } = "Try again";
}
