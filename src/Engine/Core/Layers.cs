namespace FarmFactory.Engine;

/// <summary>32 named layers. Index 0 is "Default". Masks are bit sets over layer indices.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int AllLayers = ~0;
    static readonly string?[] s_names = new string?[Count];

    static Layers() => Reset();

    public static void Reset()
    {
        Array.Clear(s_names);
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Names a free layer slot (or returns the existing index of that name).</summary>
    public static int Define(string name, int index = -1)
    {
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        if (index < 0)
        {
            for (int i = 8; i < Count && index < 0; i++)
                if (s_names[i] == null) index = i;
            if (index < 0) throw new InvalidOperationException($"No free layer for \"{name}\"");
        }
        if (index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "Layer index must be below 32");
        s_names[index] = name;
        return index;
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
