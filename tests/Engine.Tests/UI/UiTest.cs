using FarmFactory.Engine.Tests.Core;

namespace FarmFactory.Engine.Tests.UI;

/// <summary>A fresh world with a set screen size; the screen and the pointer are put back afterwards.</summary>
public abstract class UiTest : WorldTest, IDisposable
{
    readonly int _width = Screen.Width, _height = Screen.Height;

    protected UiTest(int screenWidth, int screenHeight)
    {
        Input.Reset();
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
    }

    public new void Dispose()
    {
        Input.Reset();
        Screen.Width = _width;
        Screen.Height = _height;
        base.Dispose();
    }
}
