using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// Building blocks for screens authored in code. Every object gets a <see cref="UiRect"/>; children of a template
/// are templates too, so prefab-like UI can be built the same way as live UI.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen-space canvas at the scene root.</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<UiRect>().SetStretch();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas pixels, centred on its transform.</summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, Transform? parent = null, float worldUnitsPerPixel = 0.01f)
    {
        var o = parent != null ? NewChild(parent, name) : new SceneObject(name);
        var rect = o.GetOrAddComponent<UiRect>();
        rect.SizeDelta = size;
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldUnitsPerPixel = worldUnitsPerPixel;
        return canvas;
    }

    /// <summary>A plain UI object with a rect and no graphic (a layout group, a container to fade).</summary>
    public static UiRect CreateContainer(Transform parent, string name) => NewChild(parent, name).GetComponent<UiRect>()!.SetStretch();

    /// <summary>A coloured rectangle filling its parent.</summary>
    public static UiImage CreatePanel(Transform parent, string name, Color color)
    {
        var image = CreateImage(parent, name, color);
        image.Rect.SetStretch();
        return image;
    }

    /// <summary>A coloured rectangle pinned to one point of its parent (see <see cref="UiRect.Place"/>).</summary>
    public static UiImage CreatePanel(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = CreateImage(parent, name, color);
        image.Rect.Place(anchor, position, size);
        return image;
    }

    /// <summary>A 100 × 100 image centred in its parent.</summary>
    public static UiImage CreateImage(Transform parent, string name, Color color, UiShape shape = UiShape.Rectangle, UiIcon icon = UiIcon.None)
    {
        var image = NewChild(parent, name).AddComponent<UiImage>();
        image.Color = color;
        image.Shape = icon != UiIcon.None && shape == UiShape.Rectangle ? UiShape.Icon : shape;
        image.Icon = icon;
        return image;
    }

    /// <summary>A label filling its parent; not a raycast target.</summary>
    public static UiText CreateText(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = NewChild(parent, name).AddComponent<UiText>();
        label.Rect.SetStretch();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A rounded 400 × 140 button centred in its parent, with a bold child label "Label" filling it.</summary>
    public static UiButton CreateButton(Transform parent, string name, string label, Color color, Color? labelColor = null, float fontSize = 48f)
    {
        var image = CreateImage(parent, name, color, UiShape.RoundedRectangle);
        image.Rect.SizeDelta = new Vector2(400f, 140f);
        var text = CreateText(image.Transform, "Label", label, fontSize, labelColor ?? Color.White);
        text.Bold = true;
        var button = image.Object.AddComponent<UiButton>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>Fluent <see cref="UiRect.Place"/> for any UI component.</summary>
    public static T Place<T>(this T component, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        component.Object.GetOrAddComponent<UiRect>().Place(anchor, position, size);
        return component;
    }

    /// <summary>Fluent <see cref="UiRect.SetStretch"/> for any UI component.</summary>
    public static T Stretch<T>(this T component, float inset = 0f) where T : Component
    {
        component.Object.GetOrAddComponent<UiRect>().SetStretch(inset);
        return component;
    }

    static SceneObject NewChild(Transform parent, string name)
    {
        var o = SceneObject.CreateChild(parent, name);
        o.AddComponent<UiRect>();
        return o;
    }
}
