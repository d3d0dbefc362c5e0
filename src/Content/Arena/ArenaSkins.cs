/*
 * Dresses the Arena's player in the selected skin, draws the same look as a flat doll for the
 * skins popup, and asks for level rewards, noting a skin that a win unlocks. One table of looks,
 * keyed by skin name, feeds both the dresser and the doll, and each has its own switch over the
 * hat kinds. ArenaMeta.Add wires the player: it attaches the dresser, hands it the body and
 * creates the object that listens for wins and level index changes. From then on skin selection
 * drives Wear, while wins and index changes drive the reward calls. The doll is separate: AddTo
 * builds its pieces once and Show lays them out for a skin.
 */
using System.Numerics;
using Combat.Characters;
using FarmFactory.Engine;
using Main.Meta.Skins;

namespace FarmFactory.Content.Arena;

/// <summary>How each skin of the skins configuration dresses the player's bones; a skin not listed keeps the first look.</summary>
public static class ArenaSkins
{
    /// <summary>
    /// A new kind needs a case in both PlayerSkinLook.HatFor and SkinDoll.Show. Without one, HatFor
    /// returns an empty object and Show leaves the hat piece where the previous skin put it.
    /// </summary>
    public enum Hat { None, Cap, Beanie, TopHat, Crown, Bandana }

    /// <summary>
    /// Width, HeadSize and LegLength are factors, so 1 keeps the normal proportion. HatColor must
    /// be a readable hex colour even with Hat.None, because SkinDoll.Show converts it before it
    /// looks at the kind.
    /// </summary>
    public sealed record Look(string Shirt, string Skin, string Trousers, float Width, float HeadSize, float LegLength, Hat Hat, string HatColor);

    /// <summary>
    /// Keys must match SkinData.Name exactly, including case. "Scout" has to stay in the table:
    /// Wear indexes it directly as the fallback, and a missing key would throw.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Look> Looks = new Dictionary<string, Look>(StringComparer.Ordinal)
    {
        ["Scout"] = new("#3A86FF", "#F1C27D", "#2B2D42", 1f, 1f, 1f, Hat.None, "#000000"),
        ["Ember"] = new("#E63946", "#E0AC69", "#F4A261", 1.05f, 1f, 1f, Hat.Cap, "#F4A261"),
        ["Frost"] = new("#A8DADC", "#F6D5B8", "#457B9D", 1.25f, 1.05f, 0.9f, Hat.Beanie, "#F1FAEE"),
        ["Bandit"] = new("#2B2D42", "#C68642", "#1D1E2C", 0.85f, 0.95f, 1.15f, Hat.Bandana, "#D62828"),
        ["Royal"] = new("#7B2CBF", "#F1C27D", "#3C096C", 1.1f, 1.1f, 1f, Hat.Crown, "#FFD60A"),
        ["Champion"] = new("#FFB703", "#8D5524", "#023047", 1.15f, 1.25f, 1.05f, Hat.TopHat, "#222222"),
    };
}

/// <summary>Dresses the player's bones in the selected skin: colours and proportions of the parts, and its hat.</summary>
public sealed class PlayerSkinLook : Behaviour
{
    /// <summary>
    /// Set by ArenaMeta.Add after the component is attached; Wear does nothing while it is null.
    /// </summary>
    public PlayerBody? body;
    /// <summary>
    /// Built hats by skin name rather than by kind, so two skins sharing a kind keep their own
    /// colour and height.
    /// </summary>
    [NotCloned] readonly Dictionary<string, SceneObject> _hats = new(StringComparer.Ordinal);
    /// <summary>
    /// Mesh scales before any skin was applied; Wear multiplies these and not the current scales.
    /// </summary>
    [NotCloned] Vector3 _torsoScale, _headScale, _legScale, _armScale;
    [NotCloned] bool _measured;

    /// <summary>
    /// Name of the skin last applied, null before the first. An unlisted skin is recorded under its
    /// own name although it wears the Scout look.
    /// </summary>
    public string? Worn { get; private set; }

    protected override void OnEnabled() => SkinsManager.SelectedSkinChange += Wear;

    protected override void OnDisabled() => SkinsManager.SelectedSkinChange -= Wear;

    protected override void OnStart()
    {
        // The event reports only later changes, so the skin already selected is put on here; an
        // empty configuration has none to wear.
        if (SkinsManager.Config.Count > 0) Wear(SkinsManager.SelectedSkin);
    }

    static MeshRenderer? Mesh(Transform? bone) => bone?.Object.GetComponent<MeshRenderer>();

    public void Wear(SkinData skin)
    {
        if (body == null || skin == null) return;
        if (!ArenaSkins.Looks.TryGetValue(skin.Name, out var look)) look = ArenaSkins.Looks["Scout"];
        // Must come before the first Paint, which overwrites the scales being measured. Working
        // from the stored ones keeps changes from piling up: Frost worn twice gives a width of
        // 1.25, not 1.25 * 1.25.
        Measure();
        Color shirt = Color.FromHex(look.Shirt), skinTone = Color.FromHex(look.Skin), trousers = Color.FromHex(look.Trousers);
        Paint(body.torso, shirt, _torsoScale * new Vector3(look.Width, 1f, look.Width));
        Paint(body.armLeft, shirt, _armScale);
        Paint(body.armRight, shirt, _armScale);
        Paint(body.head, skinTone, _headScale * look.HeadSize);
        // A null scale changes the colour only, so the hips keep their size whatever the skin's
        // width.
        Paint(body.hips, trousers, null);
        Paint(body.legLeft, trousers, _legScale * new Vector3(1f, look.LegLength, 1f));
        Paint(body.legRight, trousers, _legScale * new Vector3(1f, look.LegLength, 1f));
        // Earlier hats stay attached to the head, so they are hidden before the new one is shown.
        foreach (var hat in _hats.Values) hat.SetActive(false);
        if (look.Hat != ArenaSkins.Hat.None && body.head != null) HatFor(skin.Name, look).SetActive(true);
        Worn = skin.Name;
    }

    void Measure()
    {
        if (_measured || body == null) return;
        // Set only once a body exists, so a call without one can still measure later. One leg and
        // one arm stand for both sides, and a bone without a mesh counts as scale one.
        _measured = true;
        _torsoScale = Mesh(body.torso)?.MeshScale ?? Vector3.One;
        _headScale = Mesh(body.head)?.MeshScale ?? Vector3.One;
        _legScale = Mesh(body.legLeft)?.MeshScale ?? Vector3.One;
        _armScale = Mesh(body.armLeft)?.MeshScale ?? Vector3.One;
    }

    static void Paint(Transform? bone, Color color, Vector3? scale)
    {
        if (Mesh(bone) is not { } mesh) return;
        mesh.Color = color;
        if (scale is { } s) mesh.MeshScale = s;
    }

    /// <summary>
    /// Returns the skin's hat, building it on first use or when the stored one is no longer alive.
    /// The caller must have checked that body and head exist.
    /// </summary>
    SceneObject HatFor(string name, ArenaSkins.Look look)
    {
        if (_hats.TryGetValue(name, out var hat) && hat.IsAlive) return hat;
        hat = new SceneObject("Hat_" + name);
        hat.Transform.SetParent(body!.head!, false);
        // Height of the hat above the head's origin, which follows the head size: 0.44 at size 1
        // and 0.495 for Champion at 1.25. The parts' own sizes are constants and do not follow it.
        float top = 0.22f + 0.22f * look.HeadSize;
        var color = Color.FromHex(look.HatColor);
        switch (look.Hat)
        {
            case ArenaSkins.Hat.Cap:
                Part(hat, PrimitiveShape.Sphere, color, new(0f, top - 0.06f, 0f), new(0.5f, 0.22f, 0.5f));
                Part(hat, PrimitiveShape.Box, color, new(0f, top - 0.1f, 0.22f), new(0.34f, 0.04f, 0.24f));
                break;
            case ArenaSkins.Hat.Beanie:
                Part(hat, PrimitiveShape.Sphere, color, new(0f, top - 0.04f, 0f), new(0.5f, 0.3f, 0.5f));
                Part(hat, PrimitiveShape.Sphere, Color.FromHex("#E63946"), new(0f, top + 0.13f, 0f), new(0.14f, 0.14f, 0.14f));
                break;
            case ArenaSkins.Hat.TopHat:
                Part(hat, PrimitiveShape.Cylinder, color, new(0f, top, 0f), new(0.62f, 0.04f, 0.62f));
                Part(hat, PrimitiveShape.Cylinder, color, new(0f, top + 0.2f, 0f), new(0.38f, 0.4f, 0.38f));
                Part(hat, PrimitiveShape.Cylinder, Color.FromHex("#E63946"), new(0f, top + 0.06f, 0f), new(0.39f, 0.07f, 0.39f));
                break;
            case ArenaSkins.Hat.Crown:
                Part(hat, PrimitiveShape.Cylinder, color, new(0f, top + 0.02f, 0f), new(0.4f, 0.12f, 0.4f));
                for (int i = 0; i < 5; i++)
                {
                    // Five points, 72 degrees apart, on a circle of radius 0.17 around the band.
                    float a = i * MathF.Tau / 5f;
                    Part(hat, PrimitiveShape.Sphere, color, new(MathF.Sin(a) * 0.17f, top + 0.12f, MathF.Cos(a) * 0.17f), new(0.08f, 0.12f, 0.08f));
                }
                break;
            case ArenaSkins.Hat.Bandana:
                Part(hat, PrimitiveShape.Sphere, color, new(0f, top - 0.08f, -0.01f), new(0.48f, 0.18f, 0.48f));
                Part(hat, PrimitiveShape.Box, color, new(0f, top - 0.18f, -0.24f), new(0.1f, 0.16f, 0.05f));
                break;
        }
        _hats[name] = hat;
        return hat;
    }

    static void Part(SceneObject hat, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject("Part");
        o.Transform.SetParent(hat.Transform, false);
        o.Transform.LocalPosition = position;
        var mesh = o.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        mesh.Color = color;
        mesh.MeshScale = scale;
    }
}

/// <summary>
/// The Arena's meta layer: the player wears the selected skin, the start popup's Skins button (the kit's, shown while the
/// skins shop is switched on) opens the skins popup, passed levels hand out their rewards (the level manager tracks "Level Passed").
/// </summary>
public sealed class ArenaMeta : Behaviour
{
    [NotCloned] Action<int>? _onPassed;
    /// <summary>
    /// Holds the registrations from OnCreated until destruction, so wins are still heard while the
    /// component is disabled, unlike level index changes.
    /// </summary>
    [NotCloned] readonly Ostra.EventManager.Events.Dispose.EventDisposal _dispose = new();

    /// <summary>The skin the last win unlocked (its index), or -1; the win card announces it.</summary>
    public int NewSkin { get; private set; } = -1;

    protected override void OnCreated()
    {
        _dispose.Add(Ostra.EventManager.EventManager.Add(GameStatesEM.OnWin, OnWin));
        _dispose.Add(Ostra.EventManager.EventManager.Add(GameStatesEM.StartGame, () => NewSkin = -1));
    }

    protected override void OnDestroyed() => _dispose.Dispose();

    // A first pass pays at the win, so the win card counts the level's coins and can announce its skin.
    void OnWin()
    {
        NewSkin = -1;
        int count = SkinsManager.Config.Count;
        // Which skins were open before the reward; it has to be read before TakeFor, or a skin
        // unlocked by it could not be told apart.
        var before = new bool[count];
        for (int i = 0; i < count; i++) before[i] = SkinsManager.IsSkinOpen(i);
        // The number the index reaches once this level counts as passed: at index 4 this asks for
        // 5, the same value OnLevelIndexChanged hands over when the index moves to 5.
        Main.Meta.LevelRewardsConfig.Instance.TakeFor(Main.Levels.LevelManager.LevelIndex + 1);
        // Stops at the first newly opened skin, so if 2 and 4 both open, NewSkin is 2. With no new
        // skin it stays -1.
        for (int i = 0; i < count && NewSkin < 0; i++)
            if (!before[i] && SkinsManager.IsSkinOpen(i)) NewSkin = i;
    }

    /// <summary>
    /// Call it once for a player, since a call adds a new look component and a new ArenaMeta
    /// object.
    /// </summary>
    public static void Add(Main.Player.Player player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var look = player.Object.AddComponent<PlayerSkinLook>();
        look.body = player.GetComponent<PlayerBody>();
        var meta = new SceneObject("ArenaMeta").AddComponent<ArenaMeta>();
        meta.Object.AddComponent<Main.Meta.Analytics.TrackerAutoSave>();
    }

    protected override void OnEnabled()
    {
        _onPassed = OnLevelIndexChanged;
        Main.Levels.LevelManager.LevelIndexChanged += _onPassed;
    }

    protected override void OnDisabled()
    {
        if (_onPassed != null) Main.Levels.LevelManager.LevelIndexChanged -= _onPassed;
    }

    // The stored level index grows by one for every level passed for the first time.
    static void OnLevelIndexChanged(int index) => Main.Meta.LevelRewardsConfig.Instance.TakeFor(index);
}

/// <summary>
/// The skins popup's picture of the Arena's character wearing a cell's skin: body, limbs and head in the skin's
/// colours and proportions, its hat, and the cyan ring the player wears in play. Skins without an Arena look
/// keep the cell's disc.
/// </summary>
public sealed class SkinDoll : Behaviour, Main.UI.Skins.ISkinPreview
{
    public UiImage? head, body, armLeft, armRight, legLeft, legRight, hat, brim, ring;

    /// <summary>Adds a doll to the skins popup's cell template, over its icon.</summary>
    public static void AddTo(Main.UI.Skins.SkinElement cell)
    {
        var root = Ui.Child(cell.Transform, "Doll");
        // Centred a little above the middle of the cell, clear of its name.
        Ui.Place(root.GetComponent<UiRect>()!, new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(200f, 240f));
        var doll = root.AddComponent<SkinDoll>();
        UiImage Part(string name, UiShape shape)
        {
            var image = Ui.Panel(root.Transform, name, Color.White);
            image.Shape = shape;
            image.CornerRadius = 12f;
            // The pieces lie over the cell's icon, so they are kept out of pointer hits meant for
            // the cell.
            image.RaycastTarget = false;
            return image;
        }
        // The pieces have no position, size or skin colour yet; Show gives them these.
        doll.ring = Part("Ring", UiShape.RoundedRectangle);
        doll.legLeft = Part("LegLeft", UiShape.RoundedRectangle);
        doll.legRight = Part("LegRight", UiShape.RoundedRectangle);
        doll.armLeft = Part("ArmLeft", UiShape.RoundedRectangle);
        doll.armRight = Part("ArmRight", UiShape.RoundedRectangle);
        doll.body = Part("Body", UiShape.RoundedRectangle);
        doll.head = Part("Head", UiShape.Circle);
        doll.brim = Part("Brim", UiShape.RoundedRectangle);
        doll.hat = Part("Hat", UiShape.RoundedRectangle);
    }

    // (x, top) from the doll's top middle; the kit places by centre.
    static void At(UiImage? part, float x, float top, float w, float h)
    {
        // Turns a top edge into a centre: a head with top 40 and height 64 is placed at 72.
        if (part != null) Ui.Place(part, new Vector2(0.5f, 0f), new Vector2(x, top + h * 0.5f), new Vector2(w, h));
    }

    /// <summary>
    /// Returns false before touching a piece when the skin has no look; unlike Wear, it does not
    /// fall back to Scout.
    /// </summary>
    public bool Show(SkinData skin)
    {
        if (skin == null || !ArenaSkins.Looks.TryGetValue(skin.Name, out var look)) return false;
        Color shirt = Color.FromHex(look.Shirt), tone = Color.FromHex(look.Skin), trousers = Color.FromHex(look.Trousers);
        float headSize = 64f * look.HeadSize, bodyWidth = 70f * look.Width, legLength = 50f * look.LegLength;
        // Stacked downwards with small overlaps so no gaps show: the body starts 6 above the chin,
        // and the legs 4 above the body's lower edge. Scout gives 98 and 162; Champion, with a
        // head of 80, gives 114 and 178.
        float headTop = 40f, bodyTop = headTop + headSize - 6f, legTop = bodyTop + 64f;
        if (ring != null)
        {
            ring.Color = ArenaContent.PlayerMark.WithAlpha(0.8f);
            // Starts 10 above the soles, so it follows the leg length: for Scout the legs end at
            // 212 and the ring spans 202 to 226.
            At(ring, 0f, legTop + legLength - 10f, 120f, 24f);
        }
        Paint(legLeft, trousers, -16f, legTop, 26f, legLength);
        Paint(legRight, trousers, 16f, legTop, 26f, legLength);
        // Half the body plus half the arm's width of 20 puts the arm's inner edge on the body's
        // side: Frost's body is 87.5 wide, so the arms sit at 53.75 either way.
        Paint(armLeft, shirt, -(bodyWidth * 0.5f + 10f), bodyTop + 4f, 20f, 58f);
        Paint(armRight, shirt, bodyWidth * 0.5f + 10f, bodyTop + 4f, 20f, 58f);
        Paint(body, shirt, 0f, bodyTop, bodyWidth, 68f);
        Paint(head, tone, 0f, headTop, headSize, headSize);
        var hatColor = Color.FromHex(look.HatColor);
        bool on = look.Hat != ArenaSkins.Hat.None;
        // Both pieces are switched on every successful call, so a doll shown again with another
        // skin does not keep the former hat or brim.
        hat?.Object.SetActive(on);
        brim?.Object.SetActive(look.Hat is ArenaSkins.Hat.Cap or ArenaSkins.Hat.TopHat);
        switch (look.Hat)
        {
            case ArenaSkins.Hat.Cap:
                Paint(hat, hatColor, 0f, headTop - 6f, headSize * 0.9f, 28f);
                Paint(brim, hatColor, 16f, headTop + 14f, headSize * 0.7f, 10f);
                break;
            case ArenaSkins.Hat.Beanie:
                Paint(hat, hatColor, 0f, headTop - 10f, headSize * 0.92f, 34f);
                break;
            case ArenaSkins.Hat.TopHat:
                // Spans -4 to 46, while the brim spans 38 to 48, so the two overlap and read as
                // one hat.
                Paint(hat, hatColor, 0f, headTop - 44f, headSize * 0.62f, 50f);
                Paint(brim, hatColor, 0f, headTop - 2f, headSize * 1.05f, 10f);
                break;
            case ArenaSkins.Hat.Crown:
                Paint(hat, hatColor, 0f, headTop - 20f, headSize * 0.7f, 26f);
                break;
            case ArenaSkins.Hat.Bandana:
                Paint(hat, hatColor, 0f, headTop + 4f, headSize * 0.95f, 18f);
                break;
        }
        return true;
    }

    static void Paint(UiImage? part, Color color, float x, float y, float w, float h)
    {
        if (part == null) return;
        part.Color = color;
        At(part, x, y, w, h);
    }
}
