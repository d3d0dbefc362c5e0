/*
 * Holds the fixed colours and the small building blocks that the loader scene and the terms popup
 * are made from. Panel and Text create a child with a UiRect through Child and add their graphic
 * to it, and Button combines both. None of these three sets the new object's size or position, so
 * callers follow up with Place or Stretch.
 */
using System.Numerics;
using FarmFactory.Engine;

namespace FarmFactory.Content;

/// <summary>Palette and placement helpers for the shell's screens (canvas pixels, 1080 × 1920, y down).</summary>
internal static class Ui
{
    public static readonly Color Sky = Color.FromHex("#F6D68A");
    public static readonly Color Meadow = Color.FromHex("#8CC152");
    public static readonly Color Barn = Color.FromHex("#B5452F");
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color Soil = Color.FromHex("#5B3A29");
    public static readonly Color Wheat = Color.FromHex("#F2B233");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Anchors the rect at one point of its parent, centred on it, with a fixed size.</summary>
    public static T Place<T>(T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        // Reuses the object's rect if there is one, so placing a component again overwrites its
        // earlier layout.
        var r = c.Object.GetOrAddComponent<UiRect>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        // Overwritten on each call, so a caller that needs another pivot sets it afterwards, as
        // the terms popup does for its scroll track.
        r.Pivot = Centre;
        // Offset from the anchor point: anchor (0.5, 0.78) with a zero offset on a 1080 × 1920
        // canvas puts the centre at (540, 1497.6).
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return c;
    }

    public static T Stretch<T>(T c) where T : Component
    {
        c.Object.GetOrAddComponent<UiRect>().SetStretch();
        return c;
    }

    /// <summary>A child object; under a template it is a template too, so catalogue entries can be built like scenes.</summary>
    public static SceneObject Child(Transform parent, string name)
    {
        var o = SceneObject.CreateChild(parent, name);
        o.AddComponent<UiRect>();
        return o;
    }

    public static UiImage Panel(Transform parent, string name, Color color)
    {
        var image = Child(parent, name).AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static UiText Text(Transform parent, string name, string text, float fontSize, Color color)
    {
        var label = Child(parent, name).AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        // Lets presses pass through the text to the graphic beneath, which matters for a label
        // that covers a whole button.
        label.RaycastTarget = false;
        return label;
    }

    public static UiButton Button(Transform parent, string name, string label, Color color)
    {
        var image = Rounded(Panel(parent, name, color), 36f);
        var button = image.Object.AddComponent<UiButton>();
        var text = Text(image.Transform, "Label", label, 44, Cream);
        text.Bold = true;
        // The label fills the button, so it follows whatever size the caller gives the button
        // later.
        Stretch(text);
        return button;
    }

    /// <summary>
    /// Changes the given image and returns the same one. A radius of half the height gives fully
    /// round ends, as with 32 on the loader's 64 high bar.
    /// </summary>
    public static UiImage Rounded(UiImage image, float radius)
    {
        image.Shape = UiShape.RoundedRectangle;
        image.CornerRadius = radius;
        return image;
    }
}
