/*
 * Connects two arrow buttons to the levels manager, which picks the neighbouring yard and makes it
 * current.
 */
using FarmFactory.Engine;

/// <summary>The previous/next yard arrows.</summary>
public sealed class GuiSwitchersPanel : Behaviour
{
    public UiButton? switchLeftButton;
    public UiButton? switchRightButton;

    protected override void OnStart()
    {
        switchLeftButton?.OnClick.AddListener(SwitchLeft);
        switchRightButton?.OnClick.AddListener(SwitchRight);
    }

    public void SwitchLeft()
    {
        var manager = Game.Instance?.GetCustomLevelsManager();
        // Without a manager the whole call is skipped, its argument included, so a press does
        // nothing.
        manager?.SetCurrentLevel(manager.GetPrevLevel());
    }

    public void SwitchRight()
    {
        var manager = Game.Instance?.GetCustomLevelsManager();
        manager?.SetCurrentLevel(manager.GetNextLevel());
    }
}
