using System.Text.Json.Serialization;
using FarmFactory.Engine;
using Main.Meta.Analytics;
using Main.Meta.Economic;

namespace Main.Meta.Quests;

/// <summary>
/// A quest definition: a designer asset under the quests' resources folder ("Quests/" + name, a registered object
/// or a JSON text file). Progress is the change of <see cref="AttachedVariable"/> since the quest was given.
/// </summary>
public sealed class Quest : DataAsset
{
    [JsonInclude] public string HeaderName { get; set; } = "";
    [JsonInclude] public string Description { get; set; } = "";
    [JsonInclude] public ICompleteType? CompletionType { get; set; }
    [JsonInclude] public TrackingVariable AttachedVariable { get; set; } = new();
    [JsonInclude] public IReward? Reward { get; set; }
    /// <summary>Absent: the quest never expires.</summary>
    [JsonInclude] public ILifeTime? LifeTime { get; set; }

    public static Quest Create(string name, ICompleteType completion, string variableKey, IReward? reward = null,
        ILifeTime? lifeTime = null, string? header = null)
    {
        var quest = Create<Quest>(name);
        quest.CompletionType = completion;
        quest.AttachedVariable = new TrackingVariable(variableKey);
        quest.Reward = reward;
        quest.LifeTime = lifeTime;
        quest.HeaderName = header ?? name;
        return quest;
    }

    /// <summary>
    /// The definition at <paramref name="folder"/>/<paramref name="name"/>: a registered object, else its JSON file,
    /// which is read once and kept for the run. Null when there is neither.
    /// </summary>
    /// <exception cref="InvalidDataException">The file exists but is not a quest definition.</exception>
    public static Quest? Load(string folder, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string path = folder + "/" + name;
        if (Resources.Load(path) is Quest { IsAlive: true } registered) return registered;
        // The extension is spelled out so that a name with a dot in it is not taken for a file name.
        string file = path + ".json";
        string text;
        try
        {
            if (!Resources.TryLoadText(file, out text)) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Quest \"{file}\" ('{Resources.TextFilePath(file)}') cannot be read: {e.Message}", e);
        }
        Quest? quest;
        try
        {
            quest = JsonRecords.FromJson<Quest>(text);
        }
        // A kind without its "$type" is refused by the reader as an interface it cannot make.
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidDataException($"Quest \"{file}\" ('{Resources.TextFilePath(file)}') cannot be read: {e.Message}", e);
        }
        if (quest?.CompletionType is null)
            throw new InvalidDataException($"Quest \"{file}\" ('{Resources.TextFilePath(file)}') has no \"CompletionType\"");
        if (string.IsNullOrEmpty(quest.AttachedVariable?.Key))
            throw new InvalidDataException($"Quest \"{file}\" ('{Resources.TextFilePath(file)}') has no \"AttachedVariable\" key");
        foreach (var member in JsonRecords.UnknownMembers(text, typeof(Quest)))
            Log.Warning($"Quest \"{file}\" ('{Resources.TextFilePath(file)}'): member \"{member}\" names nothing of {nameof(Quest)} and is ignored");
        quest.Name = name;
        Resources.Register(path, quest);
        return quest;
    }
}

/// <summary>How a quest measures its progress from the start snapshot and the current figures of its variable.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(GetScore), nameof(GetScore))]
[JsonDerivedType(typeof(MaxScore), nameof(MaxScore))]
public interface ICompleteType
{
    float TargetScore { get; }
    float StartValue(VariableData startData, VariableData currentData);
    float Value(VariableData startData, VariableData currentData);
    float Progress(VariableData startData, VariableData currentData);
}

/// <summary>"Earn Score": how much the variable grew (or, with <see cref="IsPositiveOrNegative"/> false, was reduced) since the start.</summary>
public sealed class GetScore : ICompleteType
{
    public bool IsPositiveOrNegative = true;
    [JsonInclude] float _targetScore;

    public GetScore() { }

    public GetScore(float targetScore, bool isPositiveOrNegative = true)
    {
        _targetScore = targetScore;
        IsPositiveOrNegative = isPositiveOrNegative;
    }

    public float TargetScore => _targetScore;

    public float StartValue(VariableData startData, VariableData currentData) => 0f;

    public float Value(VariableData startData, VariableData currentData) => Select(currentData) - Select(startData);

    public float Progress(VariableData startData, VariableData currentData) =>
        CompleteTypes.Fraction(Value(startData, currentData), _targetScore);

    float Select(VariableData data) => IsPositiveOrNegative ? data.AddValue : data.ReducedValue;
}

/// <summary>"Max Score": the variable's highest value, counted from the start's highest when attached to it.</summary>
public sealed class MaxScore : ICompleteType
{
    [JsonInclude] float _targetScore;
    [JsonInclude] bool _isAttachedToStartScore;

    public MaxScore() { }

    public MaxScore(float targetScore, bool isAttachedToStartScore = false)
    {
        _targetScore = targetScore;
        _isAttachedToStartScore = isAttachedToStartScore;
    }

    public float TargetScore => _targetScore;

    public float StartValue(VariableData startData, VariableData currentData) => _isAttachedToStartScore ? startData.MaxValue : 0f;

    public float Value(VariableData startData, VariableData currentData) =>
        currentData.MaxValue - StartValue(startData, currentData);

    public float Progress(VariableData startData, VariableData currentData) =>
        CompleteTypes.Fraction(Value(startData, currentData), _targetScore);
}

static class CompleteTypes
{
    // Nothing to reach is reached at once.
    public static float Fraction(float value, float target) => target > 0f ? value / target : 1f;
}

/// <summary>
/// A quest's time limit. The counters are the active quest's own (<see cref="QuestData.StartTime"/> and
/// <see cref="QuestData.Time"/>), so two quests of one definition each keep theirs.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "$type")]
[JsonDerivedType(typeof(Infinity), nameof(Infinity))]
[JsonDerivedType(typeof(InGameTime), nameof(InGameTime))]
[JsonDerivedType(typeof(RealTime), nameof(RealTime))]
public interface ILifeTime
{
    /// <summary>How much of the life has passed; 1 or more: expired.</summary>
    float Progress(QuestData data);
}

/// <summary>"No time limit".</summary>
public sealed class Infinity : ILifeTime
{
    public float Progress(QuestData data) => 0f;
}

/// <summary>A life of <see cref="Seconds"/>, counted in 100-nanosecond ticks from the quest's start.</summary>
public abstract class CountedLifeTime : ILifeTime
{
    public uint Seconds;

    public ulong SecondsInTicks => Seconds * (ulong)TimeSpan.TicksPerSecond;

    /// <summary>Ticks since the start; 0 while the count stands before the start (a clock set back).</summary>
    public static ulong ElapsedTicks(QuestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Time > data.StartTime ? data.Time - data.StartTime : 0UL;
    }

    public ulong RemainingTicks(QuestData data)
    {
        ulong elapsed = ElapsedTicks(data);
        return elapsed < SecondsInTicks ? SecondsInTicks - elapsed : 0UL;
    }

    public float Progress(QuestData data) => SecondsInTicks == 0UL ? 1f : (float)((double)ElapsedTicks(data) / SecondsInTicks);

    /// <summary>The start count of a quest given now.</summary>
    public abstract ulong InitStartTime();

    /// <summary>Advances the quest's own count by a tick of <paramref name="dt"/> seconds.</summary>
    public abstract void Tick(QuestData data, float dt);

    /// <summary>Whether a new count must be saved; one read from a clock is read again after a restart.</summary>
    public virtual bool IsCountSaved => true;
}

/// <summary>"In game time": only the quests' ticks advance it, in whole seconds; the fraction waits for the next tick.</summary>
public sealed class InGameTime : CountedLifeTime
{
    public override ulong InitStartTime() => 0UL;

    public override void Tick(QuestData data, float dt)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!(dt > 0f)) return;
        float time = data.PendingSeconds + dt;
        float whole = MathF.Floor(time);
        data.PendingSeconds = time - whole;
        data.Time += (ulong)whole * (ulong)TimeSpan.TicksPerSecond;
    }
}

/// <summary>"Real time": the device's local date and time, whether the game runs or not.</summary>
public sealed class RealTime : CountedLifeTime
{
    public static ulong NowTicks => (ulong)WallClock.Now.Ticks;

    public override ulong InitStartTime() => NowTicks;

    public override bool IsCountSaved => false;

    public override void Tick(QuestData data, float dt)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.Time = NowTicks;
    }
}
