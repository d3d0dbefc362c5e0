using System.Globalization;
using Core.Input;
using FarmFactory.Engine;
using Main.Levels;

namespace Main.UI.Popups;

/// <summary>
/// Writes the level being played into its label when the popup around it is made: <see cref="Format"/> with
/// "{0}" standing for the level's number as players count it.
/// </summary>
public sealed class LevelNumberText : Behaviour
{
    public UiText? label;
    public string Format = "Level {0}";

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (label != null)
            label.Text = string.Format(CultureInfo.InvariantCulture, Format, LevelManager.DisplayNumber(LevelManager.CurrentLevelIndex));
    }
}

/// <summary>How to play, in the words of the input asset's control scheme; a scheme without words keeps the label's own.</summary>
public sealed class ControlSchemeText : Behaviour
{
    public sealed class Entry
    {
        public ControlType type;
        public string text = "";
    }

    public UiText? label;
    public Entry[] entries = [];

    protected override void OnCreated()
    {
        if (label == null) return;
        var type = InputConfig.Instance.Type;
        foreach (var e in entries)
            if (e.type == type) { label.Text = e.text; return; }
    }
}
