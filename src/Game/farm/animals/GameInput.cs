using FarmFactory.Engine;

/// <summary>Turns a tap on the screen into a click on the animal under it.</summary>
public sealed class GameInput : Behaviour
{
    public const float RayDistance = 100f;

    protected override void OnTick()
    {
        if (!Input.GetPointerDown(0) || Input.PointerOverUi) return;
        var camera = Camera.Main;
        if (camera == null) return;
        TapAt(camera, Input.PointerPosition);
    }

    /// <summary>Clicks the animal seen at a screen point; true if one was hit.</summary>
    public static bool TapAt(Camera camera, System.Numerics.Vector2 screenPoint)
    {
        var ray = camera.ScreenPointToRay(screenPoint);
        int mask = FarmLayers.Mask("Animals");
        if (!Physics.Raycast(ray, out var hit, RayDistance, mask)) return false;
        var animal = hit.Collider.GetComponent<AnimalBase>();
        if (animal == null) return false;
        animal.OnClick();
        return true;
    }
}
