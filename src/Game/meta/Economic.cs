using System.Globalization;
using FarmFactory.Engine;

namespace Main.Meta.Economic;

/// <summary>Something that can be paid: callers test <see cref="IsCanBuy"/> first, <see cref="Buy"/> never tests.</summary>
public interface IPrice
{
    bool IsCanBuy();
    void Buy();
}

public interface IReward
{
    void TakeReward();
}

/// <summary>An asset event that raises itself with the value it stores.</summary>
public interface IInvokableEvent
{
    void Invoke();
}

/// <summary>
/// What prices and rewards need from the rest of the game: the player's win count and the
/// argument-less named events. The game flow and the event bus install theirs at start-up.
/// </summary>
public static class EconomyLinks
{
    public const string WinsCountKey = "WinsCount";

    static Func<double> s_winsCount = ReadStoredWins;
    static Action<string> s_invokeEvent = static _ => { };

    public static Func<double> WinsCount
    {
        get => s_winsCount;
        set => s_winsCount = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static Action<string> InvokeEvent
    {
        get => s_invokeEvent;
        set => s_invokeEvent = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Reset()
    {
        s_winsCount = ReadStoredWins;
        s_invokeEvent = static _ => { };
    }

    // The win count is stored as invariant text.
    static double ReadStoredWins() =>
        double.TryParse(Preferences.GetString(WinsCountKey, "0"), NumberStyles.Float, CultureInfo.InvariantCulture, out double wins) ? wins : 0d;
}
