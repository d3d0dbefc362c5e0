/*
 * Shows or hides the panel over a locked yard, filling its bar from the progress of the yard
 * before the current one.
 */
using FarmFactory.Engine;
using Misc.VariableViews;

/// <summary>Panel over a locked yard showing how far the previous yard still has to go.</summary>
public sealed class GuiLocker : Behaviour
{
    public ImageFillView? prevLevelProgressFillProgressbar;
    public Transform? rootTrans;

    public void ShowLocker()
    {
        var prev = Game.Instance?.GetCustomLevelsManager()?.GetPrevLevel();
        var progress = prev?.levelProgress;
        if (progress != null)
        {
            if (prevLevelProgressFillProgressbar != null)
            {
                prevLevelProgressFillProgressbar.SetTextValue(progress.curPoints, progress.maxPoints);
                prevLevelProgressFillProgressbar.SetValue(progress.GetProgressCoef());
            }
            // A full previous yard leaves nothing to wait for, so the panel closes instead of
            // opening.
            if (progress.GetIsFull()) { HideLocker(); return; }
        }
        // Also reached when there is no previous yard; the bar then keeps its last values.
        rootTrans?.Object.SetActive(true);
    }

    public void HideLocker() => rootTrans?.Object.SetActive(false);
}
