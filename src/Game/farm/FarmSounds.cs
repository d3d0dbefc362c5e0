/// <summary>Keys of the farm's sound effects in the sound library.</summary>
public static class FarmSounds
{
    /// <summary>Coins arrive at the counter.</summary>
    public const string Coin = "Coin";
    /// <summary>The factory gulps an animal down.</summary>
    public const string Suck = "Suck";
    /// <summary>An upgrade is bought.</summary>
    public const string Chime = "Chime";
    /// <summary>A thrown-out animal lands.</summary>
    public const string Thud = "Thud";
}
