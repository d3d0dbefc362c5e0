using System.Globalization;
using System.Text.Json.Serialization;
using Configuration;
using FarmFactory.Engine;
using Main.Saving;
using Utils.Callbacks;

namespace Main.Visual;

/// <summary>A whole look of the game world; its name identifies it.</summary>
public class VisualData : DataAsset
{
    public static VisualData Create(string name) => Create<VisualData>(name);
}

/// <summary>The visual variants of the game, the configuration asset "Configs/VisualConfig".</summary>
public sealed class VisualConfig : ObjectConfig<VisualConfig>
{
    [JsonInclude] List<VisualData> _allVisualVatiantsInGame = new();

    // Named in the asset: the variant of the list that a fresh game shows.
    [JsonInclude] string _selectedFromStart = "";

    public IReadOnlyList<VisualData> AllVisualVatiantsInGame => _allVisualVatiantsInGame;

    public VisualData? SelectedFromStart => Find(_selectedFromStart) ?? (_allVisualVatiantsInGame.Count > 0 ? _allVisualVatiantsInGame[0] : null);

    public VisualData? Find(string name) => _allVisualVatiantsInGame.Find(v => v.Name == name);

    protected override void OnCreated()
    {
        _allVisualVatiantsInGame ??= new List<VisualData>();
        _allVisualVatiantsInGame.RemoveAll(v => v is null);
        _selectedFromStart ??= "";
    }

    public static VisualConfig Create(IEnumerable<VisualData> variants, VisualData? selectedFromStart = null)
    {
        var config = Create<VisualConfig>();
        config._allVisualVatiantsInGame.AddRange(variants);
        config._selectedFromStart = selectedFromStart?.Name ?? "";
        return config;
    }
}

/// <summary>Which visual variant is selected, stored as its index under "SELECTED_VISUAL_VARIANT".</summary>
public static class VisualManager
{
    public const string Key = "SELECTED_VISUAL_VARIANT";

    static VisualConfig? _config;

    public static event Action<VisualData>? OnChangeVisual;

    public static VisualConfig Config => _config is { IsAlive: true } c && ReferenceEquals(c, VisualConfig.Instance) ? c : _config = VisualConfig.Instance;

    public static void Reset()
    {
        _config = null;
        OnChangeVisual = null;
    }

    /// <summary>The selected variant; a stored index beyond the list (a list shortened since) gives the first entry.</summary>
    public static VisualData? SelectedVisual
    {
        get
        {
            int index = SaveSystem.Load(Key, -1);
            var all = Config.AllVisualVatiantsInGame;
            if (index == -1) return Config.SelectedFromStart;
            if (index >= 0 && index < all.Count) return all[index];
            return all.Count > 0 ? all[0] : null;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            int index = IndexOf(value);
            if (index < 0) throw new ArgumentException("виузал " + value.Name + " не задан в конфигах как используемый в игре!", nameof(value));
            SaveSystem.Save(Key, index);
            OnChangeVisual?.Invoke(value);
        }
    }

    static int IndexOf(VisualData visual)
    {
        var all = Config.AllVisualVatiantsInGame;
        for (int i = 0; i < all.Count; i++)
        {
            if (ReferenceEquals(all[i], visual)) return i;
        }
        return -1;
    }

    public static void NextVisual()
    {
        var all = Config.AllVisualVatiantsInGame;
        if (all.Count == 0) return;
        var selected = SelectedVisual;
        int at = selected == null ? 0 : Math.Max(0, IndexOf(selected));
        SelectedVisual = all[(at + 1) % all.Count];
    }
}

/// <summary>A scene object that belongs to one visual variant and shows itself only while it is selected.</summary>
public class VisualVariant : Behaviour
{
    public VisualData? _visual;

    public VisualData? Visual => _visual;

    public bool IsUsed => _visual != null && ReferenceEquals(_visual, VisualManager.SelectedVisual);

    protected override void OnCreated() => VisualManager.OnChangeVisual += OnChange;

    protected override void OnDestroyed() => VisualManager.OnChangeVisual -= OnChange;

    protected override void OnStart() => Object.SetActive(IsUsed);

    void OnChange(VisualData visual) => Object.SetActive(IsUsed);
}

/// <summary>
/// A look that can be locked, with its own progress. Its lock state is stored as "True"/"False" under
/// <see cref="ID"/> + "_locked".
/// </summary>
public class UnlockableVisualData : VisualData
{
    public const string CurrentSelectedKey = "STATIC_Selected_ID_InProgress";
    public const string ProgressPrefix = "PROGRESS_SELECTED_";

    public string ID = "";
    public bool IsLockedAtStart;
    public int levelsToUnlock = 8;
    public string? sprite;
    public string? spriteBackground;

    public static string CurrentSelectedID
    {
        get => SaveSystem.Load(CurrentSelectedKey, "-1");
        set => SaveSystem.Save(CurrentSelectedKey, value ?? "-1");
    }

    [JsonIgnore]
    public int Progress
    {
        get => SaveSystem.Load(ProgressPrefix + ID, 0);
        set => SaveSystem.Save(ProgressPrefix + ID, value);
    }

    [JsonIgnore]
    public bool IsLocked
    {
        get => bool.TryParse(SaveSystem.Load(ID + "_locked", IsLockedAtStart.ToString(CultureInfo.InvariantCulture)), out bool locked) ? locked : IsLockedAtStart;
        set => SetLocked(ID, value);
    }

    /// <summary>Locks or opens the look with this ID, whether or not its data is loaded (a reward opens it by name).</summary>
    public static void SetLocked(string id, bool locked)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        SaveSystem.Save(id + "_locked", locked.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Selects one of a list of lockable looks, stored by its ID under "Selected_Visual_ID".</summary>
public abstract class VisualChangeHandlerBase<T> : Behaviour where T : UnlockableVisualData
{
    public const string Key = "Selected_Visual_ID";

    public List<T> Visuals { get; protected set; } = new();
    public List<T> AvailableVisuals { get; protected set; } = new();
    public T? Selected { get; protected set; }
    public CallbackList<T> SelectedChanged = new();

    /// <summary>The stored ID; a fresh game (or an ID no longer listed) takes the first entry that is not locked.</summary>
    protected virtual string SelectedID
    {
        get
        {
            string fallback = FirstUnlocked()?.ID ?? "";
            string id = SaveSystem.Load(Key, fallback);
            return Visuals.Exists(v => v.ID == id) ? id : fallback;
        }
        set => SaveSystem.Save(Key, value);
    }

    T? FirstUnlocked()
    {
        foreach (var v in Visuals)
        {
            if (!v.IsLocked) return v;
        }
        return null;
    }

    /// <summary>Picks up the stored selection: call once <see cref="Visuals"/> is set.</summary>
    protected void Init(bool useCallbacks = true) => SetVisualInternal(SelectedID, useCallbacks);

    public void SetSelected(T visual)
    {
        ArgumentNullException.ThrowIfNull(visual);
        if (!visual.IsLocked) SetVisualInternal(visual.ID, true);
    }

    public void Unlock(T skin, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(skin);
        skin.IsLocked = false;
        SetVisualInternal(skin.ID, true);
        if (onComplete != null && !skin.IsLocked) onComplete();
    }

    protected void SetVisualInternal(string id, bool useCallbacks)
    {
        if (Visuals == null) return;
        SelectedID = id;
        Selected = Visuals.Find(v => v.ID == id);
        UpdateAvailableVisuals();
        if (useCallbacks) OnVisualChanged(Selected);
    }

    protected virtual void UpdateAvailableVisuals() => AvailableVisuals = Visuals.FindAll(v => !v.IsLocked);

    public virtual void OnVisualChanged(T? data)
    {
        if (Selected != null) SelectedChanged.Invoke(Selected);
    }
}

/// <summary>Fog of a look.</summary>
public sealed class FogParameters
{
    public bool enabled;
    public Color color = Color.White;
    public float startDistance = 40f;
    public float endDistance = 120f;

    /// <summary>Puts the fog on a camera.</summary>
    public void Apply(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.FogEnabled = enabled;
        camera.FogColor = color;
        camera.FogStart = startDistance;
        camera.FogEnd = endDistance;
    }
}

/// <summary>A sky "material": what the camera clears to.</summary>
public sealed class SkyMaterial
{
    public Color color = new(0.53f, 0.78f, 0.93f, 1f);

    public SkyMaterial Copy() => new() { color = color };
}

public sealed class SkyColorParameters
{
    public string name = "";
    public Color startColor;
    public Color endColor;
    public float distance;
}

public sealed class SkyParameters
{
    public bool enabled = true;
    public SkyMaterial? material;
    public List<SkyColorParameters> colors = new();
}

/// <summary>Puts a look's sky on the camera.</summary>
public class SkyboxHandler : Behaviour
{
    public Camera? _skybox;
    SkyMaterial? _material;

    public SkyMaterial? Material => _material;

    public void Init(SkyParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!parameters.enabled) return;
        if (parameters.material != null)
        {
            SetMaterial(parameters.material.Copy());
            return;
        }
        if (_skybox != null) _material = new SkyMaterial { color = _skybox.ClearColor };
    }

    void SetMaterial(SkyMaterial? material)
    {
        if (material == null) return;
        _material = material;
        if (_skybox != null) _skybox.ClearColor = material.color;
    }
}
