/*
 * Holds the colours that the farm's scenery and interface are painted with, so that a shade is
 * changed in one place. The fields are filled once, when the class is first used, and cannot be
 * reassigned afterwards. Builders such as YardDecor hand them to the Parts helpers, and some
 * darker tones are worked out from them by Parts.Shade. The factory's walls and roof, the pen and
 * the ground are painted from the yard's YardDesign instead, so a change here does not touch the
 * colours a yard sets for itself.
 */
using FarmFactory.Engine;

namespace FarmFactory.Content.Farm;

/// <summary>The farm's colours: warm, saturated and a little soft, like a picture book.</summary>
public static class Palette
{
    static Color H(string hex) => Color.FromHex(hex);

    public static readonly Color Sky = H("#8FD3F4");
    public static readonly Color Sun = H("#FFF3D6");
    public static readonly Color Ambient = H("#8C9AB8");

    public static readonly Color ChickYellow = H("#FFD84A");
    public static readonly Color HenWhite = H("#FBF7EE");
    public static readonly Color HenBrown = H("#D98E4A");
    public static readonly Color RoosterGold = H("#F4B942");
    public static readonly Color HenTail = H("#8A4B22");
    public static readonly Color RoosterTail = H("#2E7D5B");
    public static readonly Color Comb = H("#E8412E");
    public static readonly Color Beak = H("#F59A23");
    public static readonly Color Eye = H("#23191A");
    public static readonly Color EyeWhite = H("#FFFFFF");

    public static readonly Color Wool = H("#F4F1EA");
    public static readonly Color LambWool = H("#FFF8F0");
    public static readonly Color GoldWool = H("#F7E1A6");
    public static readonly Color SheepFace = H("#4A3B39");
    public static readonly Color LambFace = H("#F2C6B4");
    public static readonly Color Horn = H("#E3C48E");

    public static readonly Color CowHide = H("#FAFAF5");
    public static readonly Color CowSpot = H("#2B2426");
    public static readonly Color CalfHide = H("#C98A56");
    public static readonly Color CalfSpot = H("#FFF4E4");
    public static readonly Color Snout = H("#F5A9B0");
    public static readonly Color Nostril = H("#8C4652");
    public static readonly Color Hoof = H("#3D2C28");
    public static readonly Color Collar = H("#C0392B");
    public static readonly Color Bell = H("#F8C537");

    public static readonly Color Grass = H("#7CC85A");
    public static readonly Color GrassDark = H("#5FAE45");
    public static readonly Color PenDirt = H("#D9B77C");
    public static readonly Color Path = H("#E6CE98");
    /// <summary>
    /// Also paints the cloth of the windmill's sails, so a new fence colour shows there too.
    /// </summary>
    public static readonly Color Fence = H("#FFFFFF");
    public static readonly Color FenceShade = H("#DAD2C4");
    public static readonly Color Wood = H("#A8683C");
    public static readonly Color WoodDark = H("#7A4728");
    /// <summary>
    /// The bale's band is this colour times 0.8 through Parts.Shade, so it follows a change made
    /// here.
    /// </summary>
    public static readonly Color Hay = H("#F0C75E");
    public static readonly Color Leaf = H("#3FA34D");
    public static readonly Color LeafLight = H("#6CC551");
    public static readonly Color Trunk = H("#8B5A3C");
    public static readonly Color Rock = H("#A7A9AC");
    /// <summary>
    /// Shared by the pond, the trough and the glass of the factory's windows.
    /// </summary>
    public static readonly Color Water = H("#5BC0EB");
    /// <summary>
    /// Shared by the pink tufts, the bush's berry and the butterfly's wings.
    /// </summary>
    public static readonly Color Flower = H("#FF7FA8");
    public static readonly Color FlowerYellow = H("#FFE066");

    public static readonly Color Wall = H("#E85D4A");
    public static readonly Color WallTrim = H("#FFF1DC");
    /// <summary>
    /// Paints the windmill's cap and the weather vane's tail; the factory roof takes
    /// YardDesign.Roof, so the two can differ within one yard.
    /// </summary>
    public static readonly Color Roof = H("#5B4A7A");
    public static readonly Color Metal = H("#9AA5B1");
    public static readonly Color MetalDark = H("#5D6D7E");
    public static readonly Color Mouth = H("#2B2233");
    public static readonly Color Belt = H("#3E4A59");
    /// <summary>
    /// Equal to RoosterGold in value but a field of its own, so either can change alone.
    /// </summary>
    public static readonly Color BeltEdge = H("#F4B942");
    public static readonly Color Smoke = H("#F2F2F2");

    public static readonly Color Egg = H("#FFF3DC");
    public static readonly Color EggGold = H("#FFCF3F");
    public static readonly Color WoolBall = H("#F7F3FF");
    public static readonly Color WoolPink = H("#FFB3C7");
    public static readonly Color Milk = H("#FFFFFF");
    public static readonly Color MilkCap = H("#3F8EFC");

    // Interface.
    public static readonly Color Panel = H("#FFF6E0");
    public static readonly Color PanelEdge = H("#5B3A29");
    public static readonly Color Ink = H("#4A2E1F");
    public static readonly Color Coin = H("#FFC83D");
    public static readonly Color Green = H("#4CB944");
    public static readonly Color GreenDark = H("#2F8A2B");
    public static readonly Color Orange = H("#FF9F1C");
    public static readonly Color Blue = H("#3A86FF");
    public static readonly Color Purple = H("#9B5DE5");
    public static readonly Color Grey = H("#B8B0A4");
    public static readonly Color Track = H("#6B4A36");
    /// <summary>
    /// Built from components because it needs transparency: black at a quarter opacity, which
    /// darkens what lies beneath instead of covering it.
    /// </summary>
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.25f);
}
