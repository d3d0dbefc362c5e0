using System.Numerics;
using FarmFactory.Engine;
using Main.UI.Popups;

namespace FarmFactory.Content;

/// <summary>The in-game terms of use: a card with the text in line slots, a scroll bar and a close button.</summary>
public static class TermsPopupTemplate
{
    const int Lines = 17;
    const float LineHeight = 52f, FontSize = 34f, TextWidth = 700f;

    public static TermsPopup Build()
    {
        var root = SceneObject.CreateTemplate(LicensePopup.TermsPopupName);
        Ui.Stretch(root.AddComponent<UiRect>());
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<TermsPopup>();
        popup.Root = root.AddComponent<FadeRoot>();

        var card = Ui.Rounded(Ui.Panel(root.Transform, "Card", Ui.Cream), 48f);
        Ui.Place(card, Ui.Centre, Vector2.Zero, new Vector2(880, 1240));
        CardFit.AboveLoadingBar(card.Rect);

        var title = Ui.Text(card.Transform, "Title", "Terms of use", 60, Ui.Soil);
        title.Bold = true;
        Ui.Place(title, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(760, 90));

        var area = Ui.Child(card.Transform, "Text").GetComponent<UiRect>()!;
        area.Place(new Vector2(0f, 0f), new Vector2(60f, 150f), new Vector2(TextWidth, Lines * LineHeight));
        // A clear image under the lines catches the drags.
        var catcher = area.Object.AddComponent<UiImage>();
        catcher.Color = new Color(0f, 0f, 0f, 0.001f);
        var slots = new UiText[Lines];
        for (int i = 0; i < Lines; i++)
        {
            var line = Ui.Text(area.Transform, "Line" + i, "", FontSize, Ui.Soil);
            line.Alignment = TextAnchor.MiddleLeft;
            line.WordWrap = false;
            line.AutoShrink = true;
            line.Rect.Place(Vector2.Zero, new Vector2(0f, i * LineHeight), new Vector2(TextWidth, LineHeight));
            slots[i] = line;
        }
        popup.LineSlots = slots;
        popup.ScrollArea = area;
        // About 0.46 em a character in the game's font; a line that runs over shrinks to fit.
        popup.CharsPerLine = (int)(TextWidth / (FontSize * 0.46f));

        var track = Ui.Rounded(Ui.Panel(card.Transform, "ScrollTrack", new Color(0.36f, 0.23f, 0.16f, 0.18f)), 10f);
        Ui.Place(track, new Vector2(0f, 0f), new Vector2(800f, 260f), new Vector2(20, Lines * LineHeight - 220f));
        track.Rect.Pivot = Vector2.Zero;
        var thumb = Ui.Rounded(Ui.Panel(track.Transform, "Thumb", Ui.Wheat), 10f);
        thumb.Rect.SizeDelta = new Vector2(20f, 80f);
        popup.ScrollTrack = track.Rect;
        popup.ScrollThumb = thumb.Rect;
        popup.UpButton = Arrow(card.Transform, "Up", "\u2191", new Vector2(810f, 200f));
        popup.DownButton = Arrow(card.Transform, "Down", "\u2193", new Vector2(810f, 150f + Lines * LineHeight - 50f));

        popup.CloseButton = Ui.Button(card.Transform, "CloseButton", "Close", Ui.Meadow);
        Ui.Place(popup.CloseButton, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(520, 120));
        return popup;
    }

    static UiButton Arrow(Transform parent, string name, string glyph, Vector2 centre)
    {
        var image = Ui.Panel(parent, name, Ui.Wheat);
        image.Shape = UiShape.Circle;
        Ui.Place(image, Vector2.Zero, centre, new Vector2(72, 72));
        var label = Ui.Text(image.Transform, "Glyph", glyph, 44, Ui.Cream);
        label.Bold = true;
        Ui.Stretch(label);
        var button = image.Object.AddComponent<UiButton>();
        button.TargetGraphic = image;
        return button;
    }
}

/// <summary>
/// Keeps a popup's card inside the canvas and above the loader's progress bar, shrinking it when the window is
/// short: the bar stays readable while a popup is up, at any window size.
/// </summary>
public sealed class CardFit : Behaviour
{
    /// <summary>Top of the loader's bar as a share of the canvas height, less half its height in pixels.</summary>
    public const float BarAnchor = 0.78f, BarHalfHeight = 32f, Margin = 24f;

    public Vector2 natural;
    [NotCloned] Vector2 _fittedFor;

    public static void AboveLoadingBar(UiRect card) => card.Object.AddComponent<CardFit>().natural = card.SizeDelta;

    protected override void OnStart() => Fit();
    protected override void OnLateTick() => Fit();

    void Fit()
    {
        var rect = Object.GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null) return;
        var size = canvas.Size;
        if (size == _fittedFor) return;
        _fittedFor = size;
        var area = Area(size);
        float s = MathF.Min(1f, MathF.Min(area.Width / natural.X, area.Height / natural.Y));
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Ui.Centre;
        rect.SizeDelta = natural;
        rect.AnchoredPosition = area.Center;
        rect.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    /// <summary>The room a card has on a canvas: inside the margins and above the loader's bar.</summary>
    public static UiRectangle Area(Vector2 canvas)
    {
        float bottom = canvas.Y * BarAnchor - BarHalfHeight - Margin;
        return new UiRectangle(Margin, Margin, MathF.Max(1f, canvas.X - 2f * Margin), MathF.Max(1f, bottom - Margin));
    }
}
