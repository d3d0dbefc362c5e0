using System.Globalization;
using System.Text;
using Main.Saving;
/// <summary>
/// Keys of what a player earns per yard: progress, unlocks, the three upgrade levels and the animals in the pen,
/// and which yard is on screen. One set of keys per yard index in the row, so re-authoring a yard's contents
/// keeps the save valid.
/// </summary>
public static class FarmSave
{
    public const string Prefix = "Farm.";
    public const string CurrentYardKey = Prefix + "current";

    public static string PointsKey(int yard) => Key(yard, ".points");
    public static string UnlockedKey(int yard) => Key(yard, ".unlocked");
    public static string UpgradeKey(int yard, string track) => Key(yard, ".upgrade." + track);
    public static string AnimalsKey(int yard) => Key(yard, ".animals");

    // Points are saved at every swallow: each key's text is made once.
    static readonly Dictionary<(int Yard, string Suffix), string> s_keys = new();

    static string Key(int yard, string suffix)
    {
        if (!s_keys.TryGetValue((yard, suffix), out string? key)) s_keys[(yard, suffix)] = key = Prefix + yard + suffix;
        return key;
    }

    public const string Grow = "grow";
    public const string Taps = "taps";
    public const string Prod = "prod";

    public static int LoadPoints(int yard, int fallback) => SaveSystem.Load(PointsKey(yard), fallback);
    public static void SavePoints(int yard, int points) => SaveSystem.Save(PointsKey(yard), points);

    public static bool LoadUnlocked(int yard) => SaveSystem.Load(UnlockedKey(yard), false);
    public static void SaveUnlocked(int yard) => SaveSystem.Save(UnlockedKey(yard), true);

    /// <summary>-1 when the track was never bought in this yard.</summary>
    public static int LoadUpgrade(int yard, string track) => SaveSystem.Load(UpgradeKey(yard, track), -1);
    public static void SaveUpgrade(int yard, string track, int level) => SaveSystem.Save(UpgradeKey(yard, track), level);

    /// <summary>Row index of the yard on screen; 0 when none was saved.</summary>
    public static int LoadCurrentYard() => SaveSystem.Load(CurrentYardKey, 0);
    public static void SaveCurrentYard(int yard) => SaveSystem.Save(CurrentYardKey, yard);

    /// <summary>More than this many animals in one pen is not a save this game wrote.</summary>
    public const int MaxSavedAnimals = 500;

    /// <summary>The pen as "Kind:stage" entries joined by commas, for example "Chicken:1,Chicken:0,Sheep:2".</summary>
    public static string FormatAnimals(IReadOnlyList<AnimalBase> animals)
        => FormatAnimals(animals, new StringBuilder(animals.Count * 10)).ToString();

    /// <summary>The same text into a caller's builder (cleared first), so a pen written often reuses one buffer.</summary>
    public static StringBuilder FormatAnimals(IReadOnlyList<AnimalBase> animals, StringBuilder text)
    {
        text.Clear();
        for (int i = 0; i < animals.Count; i++)
        {
            var (kind, stage) = EntryOf(animals[i]);
            if (text.Length > 0) text.Append(',');
            text.Append(NameOf(kind)).Append(':').Append(stage);
        }
        return text;
    }

    /// <summary>The same text from a pen read out as kinds and stages.</summary>
    public static StringBuilder FormatAnimals(IReadOnlyList<(FarmBuilder.AnimalKind Kind, int Stage)> pen, StringBuilder text)
    {
        for (int i = 0; i < pen.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(NameOf(pen[i].Kind)).Append(':').Append(pen[i].Stage);
        }
        return text;
    }

    /// <summary>An animal's entry in the pen's text.</summary>
    public static (FarmBuilder.AnimalKind Kind, int Stage) EntryOf(AnimalBase a)
        => (KindOf(a), a.GetAnimalUpgrades()?.currentUpgradeNumber ?? 1);

    public static void SaveAnimals(int yard, IReadOnlyList<AnimalBase> animals) => SaveSystem.Save(AnimalsKey(yard), FormatAnimals(animals));

    /// <summary>The saved text of a yard's pen; empty when none was saved (or the key holds another kind of value).</summary>
    public static string LoadAnimalsText(int yard) => SaveSystem.Load(AnimalsKey(yard), "");

    /// <summary>
    /// Reads <see cref="FormatAnimals"/>'s text into <paramref name="into"/> (cleared first); false, with the
    /// list emptied, when any entry is not a known kind and a whole number.
    /// </summary>
    public static bool TryParseAnimals(string text, List<(FarmBuilder.AnimalKind Kind, int Stage)> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var entry in text.Split(','))
        {
            int colon = entry.IndexOf(':');
            if (colon <= 0 || into.Count >= MaxSavedAnimals
                || !TryKind(entry.AsSpan(0, colon), out var kind)
                || !int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
            {
                into.Clear();
                return false;
            }
            into.Add((kind, stage));
        }
        return true;
    }

    static FarmBuilder.AnimalKind KindOf(AnimalBase a) => a switch
    {
        Sheep => FarmBuilder.AnimalKind.Sheep,
        Cow => FarmBuilder.AnimalKind.Cow,
        _ => FarmBuilder.AnimalKind.Chicken,
    };

    static string NameOf(FarmBuilder.AnimalKind kind) => kind switch
    {
        FarmBuilder.AnimalKind.Sheep => nameof(FarmBuilder.AnimalKind.Sheep),
        FarmBuilder.AnimalKind.Cow => nameof(FarmBuilder.AnimalKind.Cow),
        _ => nameof(FarmBuilder.AnimalKind.Chicken),
    };

    static bool TryKind(ReadOnlySpan<char> name, out FarmBuilder.AnimalKind kind)
    {
        switch (name)
        {
            case nameof(FarmBuilder.AnimalKind.Chicken): kind = FarmBuilder.AnimalKind.Chicken; return true;
            case nameof(FarmBuilder.AnimalKind.Sheep): kind = FarmBuilder.AnimalKind.Sheep; return true;
            case nameof(FarmBuilder.AnimalKind.Cow): kind = FarmBuilder.AnimalKind.Cow; return true;
            default: kind = default; return false;
        }
    }
}
