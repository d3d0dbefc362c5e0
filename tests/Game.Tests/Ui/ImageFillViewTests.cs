/*
 * Pins down what ImageFillView writes to its image and label: the "current / maximum" text, the
 * clamped and optionally inverted fill, and its behaviour without a label. Create builds a fresh
 * world and an activated view, then each test drives the view and reads the image or label.
 */
using FarmFactory.Engine;
using Misc.VariableViews;

namespace FarmFactory.Game.Tests.Ui;

public class ImageFillViewTests
{
    /// <summary>
    /// The image starts at 0.5, a fill that no test expects, so a view that writes nothing cannot
    /// pass. The object is activated after its references are set.
    /// </summary>
    static (ImageFillView View, UiImage Image, UiText Label) Create()
    {
        World.CreateNew();
        var o = new SceneObject("Progress");
        o.SetActive(false);
        var view = o.AddComponent<ImageFillView>();
        var image = new SceneObject("Fill").AddComponent<UiImage>();
        image.FillAmount = 0.5f;
        var label = new SceneObject("Label").AddComponent<UiText>();
        view.FillingImage = image;
        view.textLabel = label;
        o.SetActive(true);
        return (view, image, label);
    }

    [Theory]
    [InlineData(0, 12, "0 / 12")]
    [InlineData(7, 12, "7 / 12")]
    [InlineData(1500, 2000, "1500 / 2000")]
    [InlineData(-3, 10, "-3 / 10")]
    public void Text_shows_current_over_maximum(int current, int maximum, string expected)
    {
        var (view, _, label) = Create();
        view.SetTextValue(current, maximum);
        Assert.Equal(expected, label.Text);
    }

    [Theory]
    [InlineData(0.25f, false, 0.25f)]
    [InlineData(1.7f, false, 1f)]
    [InlineData(-2f, false, 0f)]
    [InlineData(0.25f, true, 0.75f)]
    [InlineData(float.NaN, false, 0f)]
    public void Fill_follows_the_clamped_value_and_direction(float value, bool inverted, float expected)
    {
        var (view, image, _) = Create();
        // The helper does not set the image type, so it must already be Filled once the view is
        // active.
        Assert.Equal(UiImageType.Filled, image.Type);
        if (inverted)
            view.ChangeDirection();

        view.SetValue(value);

        Assert.Equal(expected, image.FillAmount, 5);
    }

    [Fact]
    public void Without_a_label_the_text_value_is_ignored()
    {
        var (view, image, _) = Create();
        // SetTextValue must cope with the missing label without throwing, and Clear must still
        // take the fill from 0.5 to 0.
        view.textLabel = null;
        view.SetTextValue(1, 2);
        view.Clear();
        Assert.Equal(0f, image.FillAmount);
    }
}
