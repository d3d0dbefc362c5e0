using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>
/// Routes the primary pointer to screen-space UI at the start of each frame. A press goes to the topmost
/// raycast-target graphic (highest sort order first, then the reverse of draw order); the nearest button or
/// toggle on it or its parents becomes <see cref="PressedElement"/> if it is interactable, and releasing over
/// that same element clicks it. <see cref="Input.PointerOverUi"/> is true from the frame a press lands on any
/// raycast-target graphic through the frame it is released, so the 3D scene behind a panel ignores it.
/// </summary>
public sealed class UiInputSystem
{
    readonly World _world;
    readonly Action _step;
    IUiPressable? _pressed;
    bool _pressOnUi;

    public UiInputSystem(World world)
    {
        _world = world;
        _step = Step;
        world.AddSystem(FramePhase.BeginFrame, _step);
    }

    /// <summary>The current world's router, if a canvas has been made in it.</summary>
    public static UiInputSystem? Current => World.HasCurrent ? World.Current.TryGetService<UiInputSystem>() : null;

    /// <summary>The button or toggle held down right now.</summary>
    public Behaviour? PressedElement => _pressed as Behaviour;

    /// <summary>Topmost raycast-target graphic of the screen-space canvases under a screen point, or null.</summary>
    public UiGraphic? HitTest(Vector2 screenPoint)
    {
        var list = _world.Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c.RenderMode != CanvasRenderMode.ScreenSpace || !c.IsActiveAndEnabled) continue;
            var hit = UiTree.HitTest(c, c.ScreenToCanvasPoint(screenPoint));
            if (hit != null) return hit;
        }
        return null;
    }

    void Step()
    {
        if (_pressed is Behaviour b && !b.IsActiveAndEnabled) Release();

        if (Input.GetPointerDown(0))
        {
            Release();
            var hit = HitTest(Input.PointerPosition);
            _pressOnUi = hit != null;
            Input.PointerOverUi = _pressOnUi;
            var target = PressableOf(hit);
            if (target != null)
            {
                _pressed = target;
                target.OnPressChanged(true);
            }
        }
        else if (Input.GetPointerUp(0))
        {
            var pressed = _pressed;
            Release();
            if (pressed != null && PressableOf(HitTest(Input.PointerPosition)) == pressed) pressed.OnPointerClick();
            // Still over UI on the release frame; cleared on the next one.
        }
        else if (_pressOnUi && !Input.GetPointer(0))
        {
            _pressOnUi = false;
            Input.PointerOverUi = false;
        }
    }

    void Release()
    {
        var p = _pressed;
        _pressed = null;
        p?.OnPressChanged(false);
    }

    // The nearest button or toggle decides: a disabled button inside a clickable card does not click the card.
    static IUiPressable? PressableOf(UiGraphic? hit)
    {
        if (hit == null) return null;
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not IUiPressable p || comps[i] is not Behaviour b || b.destroyed || !b.Enabled) continue;
                return p.Interactable && UiTree.GroupsInteractable(t.Object) ? p : null;
            }
            if (t.Object.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
