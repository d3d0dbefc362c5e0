using System.Globalization;
using FarmFactory.Engine;
using Main.Saving;

/// <summary>One part of a skin: an object to show and the colour its mesh takes.</summary>
public sealed class SkinPartContainer
{
    public SceneObject? go;
    public MeshRenderer? renderer;
    public Color material = Color.White;
}

/// <summary>A skin of the scene's player: its parts, whether it starts locked and what it costs.</summary>
public sealed class SkinContainer
{
    public const string LockedPrefix = "SKIN_LOCKED_";

    public int ID;
    public List<SkinPartContainer> skinPack = new();
    public bool isStartLocked;
    public int price;
    public string Name = "";

    /// <summary>Stored as "True" or "False" under "SKIN_LOCKED_" + ID.</summary>
    public bool isLocked
    {
        get => bool.TryParse(SaveSystem.Load(Key, isStartLocked.ToString(CultureInfo.InvariantCulture)), out bool locked) ? locked : isStartLocked;
        set => SaveSystem.Save(Key, value.ToString(CultureInfo.InvariantCulture));
    }

    string Key => LockedPrefix + ID.ToString(CultureInfo.InvariantCulture);

    public void Activate()
    {
        foreach (var part in skinPack)
        {
            if (part == null) continue;
            part.go?.SetActive(true);
            if (part.renderer != null) part.renderer.Color = part.material;
        }
    }
}

/// <summary>Switches the scene's player between its skin containers; the chosen one is stored under "SkinIDG".</summary>
public sealed class PlayerSkins : Behaviour
{
    public const string SkinIdKey = "SkinIDG";

    public static PlayerSkins? Instance { get; private set; }

    public List<SkinContainer> containers = new();
    public List<SceneObject?> allDeactivateObjects = new();
    int selectedIndex;

    public int SelectedIndex => selectedIndex;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnStart()
    {
        // No containers: nothing to wear, and nothing is stored.
        if (containers.Count == 0) return;
        int stored = SaveSystem.Load(SkinIdKey, 0);
        int at = containers.FindIndex(c => c.ID == stored);
        if (at < 0)
        {
            SaveSystem.Save(SkinIdKey, containers[0].ID);
            at = 0;
        }
        selectedIndex = at;
        UpdateSelected();
    }

    public void NextSkin()
    {
        if (containers.Count == 0) return;
        selectedIndex = (selectedIndex + 1) % containers.Count;
        UpdateSelected();
    }

    public void PreviousSkin()
    {
        if (containers.Count == 0) return;
        selectedIndex = (selectedIndex - 1 + containers.Count) % containers.Count;
        UpdateSelected();
    }

    /// <summary>
    /// Hides every skin part, then shows the selected container's parts. A locked container is only previewed;
    /// an unlocked one is also stored as the one worn.
    /// </summary>
    public void UpdateSelected()
    {
        foreach (var o in allDeactivateObjects)
        {
            if (o is { IsAlive: true }) o.SetActive(false);
        }
        if (containers.Count == 0) return;
        selectedIndex = Math.Clamp(selectedIndex, 0, containers.Count - 1);
        var selected = containers[selectedIndex];
        selected.Activate();
        if (!selected.isLocked) SaveSystem.Save(SkinIdKey, selected.ID);
    }

    public SkinContainer? GetSkinData(out int index)
    {
        index = selectedIndex;
        return containers.Count == 0 ? null : containers[Math.Clamp(selectedIndex, 0, containers.Count - 1)];
    }
}
