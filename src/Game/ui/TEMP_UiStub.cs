// TEMPORARY: stands in for the engine's UI tree until it is merged. Delete on merge.
using System.Numerics;
namespace FarmFactory.Engine;
/// <summary>
/// Holds the UI components as plain data and builds objects that carry them. Nothing here draws,
/// lays out or reads input: code such as FadeRoot and FitInParent writes the fields, and a click
/// happens when UiButton.Click is called, which runs the UiEvent listeners. UiFactory gives each
/// object a UiRect before its canvas or graphic.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Icon }
public enum ImageIcon { None, Coin, ArrowLeft, ArrowRight, Lock, Star, Check, Cross, Heart, Gear }
public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
public class Canvas : Behaviour { public Vector2 ReferenceResolution = new(1080, 1920); public int SortOrder; }
/// <summary>
/// SetStretch ties the anchors to the parent's corners and leaves Pivot and AnchoredPosition as
/// they were. It sets SizeDelta to zero, and FitInParent.Fit returns early for such a rect.
/// </summary>
public class UiRect : Component { public Vector2 AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta; public void SetStretch() { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; } }
public class UiGraphic : Behaviour { public Color Color = Color.White; public bool RaycastTarget = true; }
public class UiImage : UiGraphic { public ImageShape Shape; public float CornerRadius; public ImageIcon Icon; public ImageType Type; public FillMethod FillMethod; public int FillOrigin; public float FillAmount = 1; }
public class UiText : UiGraphic { public string Text = ""; public float FontSize = 36; public TextAnchor Alignment; public bool RichText; public bool Bold; }
/// <summary>
/// Invoke walks a copy, so a listener may add or remove listeners while it runs: one added then
/// waits for the next Invoke, and one removed then still runs in this one. An action added twice
/// runs twice, and RemoveListener takes off one entry.
/// </summary>
public class UiEvent { readonly List<Action> _l = new(); public void AddListener(Action a) => _l.Add(a); public void RemoveListener(Action a) => _l.Remove(a); public void RemoveAllListeners() => _l.Clear(); public void Invoke() { foreach (var a in _l.ToArray()) a(); } }
public class UiButton : Behaviour { public bool Interactable = true; public UiEvent OnClick = new(); public void Click() { if (Interactable) OnClick.Invoke(); } }
/// <summary>
/// A new group is fully visible, which is why FadeRoot sets Alpha to 0 in OnCreated to start
/// hidden.
/// </summary>
public class CanvasGroup : Component { public float Alpha = 1; public bool Interactable = true, BlocksRaycasts = true; }
public static class UiFactory
{
    public static Canvas CreateCanvas(string name, int sortOrder) { var o = new SceneObject(name); o.AddComponent<UiRect>(); var c = o.AddComponent<Canvas>(); c.SortOrder = sortOrder; return c; }
    public static UiImage CreatePanel(Transform parent, string name, Color color) { var o = new SceneObject(name); o.Transform.SetParent(parent); o.AddComponent<UiRect>(); var i = o.AddComponent<UiImage>(); i.Color = color; return i; }
    public static UiText CreateText(Transform parent, string name, string text, float fontSize, Color color, TextAnchor alignment) { var o = new SceneObject(name); o.Transform.SetParent(parent); o.AddComponent<UiRect>(); var t = o.AddComponent<UiText>(); t.Text = text; t.FontSize = fontSize; t.Color = color; t.Alignment = alignment; return t; }
    /// <summary>
    /// The button sits on the same object as the panel's image, so the image can be reached from
    /// the returned button through Object.
    /// </summary>
    public static UiButton CreateButton(Transform parent, string name, string label, Color color) { var img = CreatePanel(parent, name, color); return img.Object.AddComponent<UiButton>(); }
}
