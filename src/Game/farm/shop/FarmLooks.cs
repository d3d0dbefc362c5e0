using System.Collections;
using FarmFactory.Engine;
using Main.Meta.Shop;
using Main.Visual;

/// <summary>
/// Puts the selected look on the farm: the camera's sky and fog, the sun, and every mesh painted in one of the
/// base look's ground, path, fence or leaf colours. Meshes are matched by the colour they were built with, so a
/// look can be changed again and again.
/// </summary>
public sealed class FarmLooks : VisualChangeHandlerBase<FarmLook>
{
    public const string PurchaseEvent = "farm_look_bought";

    public Camera? sky;
    public DirectionalLight? sun;
    /// <summary>The look whose colours the scene is built in; the first look when unset.</summary>
    public FarmLook? baseLook;

    readonly Dictionary<MeshRenderer, (int Slot, Color Original)> _slots = new();
    readonly List<MeshRenderer> _found = new();

    public static FarmLooks? Instance { get; private set; }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public void Load(IEnumerable<FarmLook> looks)
    {
        Visuals = new List<FarmLook>(looks);
        baseLook ??= Visuals.Count > 0 ? Visuals[0] : null;
        Init(useCallbacks: false);
    }

    protected override void OnStart()
    {
        Apply();
        // The yards are laid out during the first frames; paint what they add too.
        StartRoutine(ApplyAgain());
    }

    IEnumerator ApplyAgain()
    {
        for (int i = 0; i < 4; i++) yield return null;
        Apply();
    }

    public override void OnVisualChanged(FarmLook? data)
    {
        Apply();
        base.OnVisualChanged(data);
    }

    /// <summary>Buys a locked look with its price and selects it; a look already owned is just selected.</summary>
    public bool TryBuyOrSelect(FarmLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (!look.IsLocked)
        {
            SetSelected(look);
            return true;
        }
        if (!look.Price.IsCanBuy()) return false;
        look.Price.Buy();
        Unlock(look, null);
        Analytics.ReportEvent(PurchaseEvent, "{\"look\":\"" + look.ID + "\"}");
        Main.SoundSystem.SoundPlayer.PlaySoundFx(ShopHandler.SuccessSound);
        return true;
    }

    static string[] SlotsOf(FarmLook l) => [l.Ground, l.GroundDark, l.PenDirt, l.Path, l.Fence, l.FenceShade, l.Leaf, l.LeafLight];

    public void Apply()
    {
        var look = Selected;
        if (look == null || baseLook == null) return;
        if (sky != null)
        {
            sky.ClearColor = FarmLook.Parse(look.Sky, sky.ClearColor);
            sky.FogEnabled = true;
            sky.FogColor = FarmLook.Parse(look.Fog, sky.FogColor);
            sky.FogStart = look.FogStart;
            sky.FogEnd = Math.Max(look.FogStart + 1f, look.FogEnd);
        }
        if (sun != null)
        {
            sun.Color = FarmLook.Parse(look.Sun, sun.Color);
            sun.Intensity = look.SunIntensity;
            sun.Ambient = FarmLook.Parse(look.Ambient, sun.Ambient);
        }
        var from = SlotsOf(baseLook);
        var to = SlotsOf(look);
        var baseColors = new Color[from.Length];
        for (int i = 0; i < from.Length; i++) baseColors[i] = FarmLook.Parse(from[i], default);
        _found.Clear();
        World.Current.FindObjectsOfType(_found, includeInactive: true);
        foreach (var mesh in _found)
        {
            if (!_slots.TryGetValue(mesh, out var entry))
            {
                entry = (SlotOf(mesh, baseColors), mesh.Color);
                _slots[mesh] = entry;
            }
            if (entry.Slot < 0) continue;
            // Each yard's own tint of the base colour carries over to the new look.
            var target = FarmLook.Parse(to[entry.Slot], baseColors[entry.Slot]);
            var baseColor = baseColors[entry.Slot];
            mesh.Color = new Color(
                Math.Clamp(target.r + entry.Original.r - baseColor.r, 0f, 1f),
                Math.Clamp(target.g + entry.Original.g - baseColor.g, 0f, 1f),
                Math.Clamp(target.b + entry.Original.b - baseColor.b, 0f, 1f),
                entry.Original.a);
        }
        _found.Clear();
        ForgetDead();
    }

    void ForgetDead()
    {
        var dead = new List<MeshRenderer>();
        foreach (var mesh in _slots.Keys)
        {
            if (!mesh.IsAlive) dead.Add(mesh);
        }
        foreach (var mesh in dead) _slots.Remove(mesh);
    }

    // Ground, pen and path are known by name (each yard tints them); fences and leaves by the colour they were built in.
    static int SlotOf(MeshRenderer mesh, Color[] baseColors)
    {
        // Animals keep their own colours (an eye white is as white as a fence).
        if (mesh.GetComponentInParent<AnimalBase>() != null) return -1;
        switch (mesh.Object.Name)
        {
            case "Ground": return 0;
            case "PenDirt": return 2;
            case "Path": return 3;
        }
        return Array.FindIndex(baseColors, c => Near(c, mesh.Color));
    }

    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.004f && MathF.Abs(a.g - b.g) < 0.004f && MathF.Abs(a.b - b.b) < 0.004f;
}
