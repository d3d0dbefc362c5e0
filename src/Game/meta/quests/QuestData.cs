using System.Text.Json.Serialization;
using Main.Meta.Analytics;

namespace Main.Meta.Quests;

/// <summary>One active quest: its definition's name, the variable's snapshot when it was given, and its own life counters.</summary>
public sealed class QuestData
{
    public string ScriptableName = "";
    public VariableData StartData;
    public ulong StartTime;
    public ulong Time;

    [JsonIgnore] Quest? _scriptable;

    /// <summary>In-game seconds of a tick not yet counted as a whole second; not saved.</summary>
    [JsonIgnore] internal float PendingSeconds;

    /// <summary>For the JSON reader.</summary>
    public QuestData() { }

    public QuestData(Quest so, ulong startTime, ulong currentTime, VariableData startData)
    {
        ArgumentNullException.ThrowIfNull(so);
        Scriptable = so;
        StartTime = startTime;
        Time = currentTime;
        StartData = startData;
    }

    public QuestData(Quest so, ulong startTime, ulong currentTime)
        : this(so, startTime, currentTime, (so ?? throw new ArgumentNullException(nameof(so))).AttachedVariable.GetData()) { }

    public QuestData(Quest so, ulong startTime) : this(so, startTime, startTime) { }

    /// <summary>The definition, loaded by name on first need; null when it cannot be found.</summary>
    [JsonIgnore]
    public Quest? Scriptable
    {
        get
        {
            if (_scriptable is { IsAlive: true }) return _scriptable;
            if (string.IsNullOrEmpty(ScriptableName)) return null;
            return _scriptable = QuestManager.FindDefinition(ScriptableName);
        }
        set
        {
            _scriptable = value;
            ScriptableName = value?.Name ?? "";
        }
    }

    VariableData CurrentData => Scriptable?.AttachedVariable.GetData() ?? default;

    [JsonIgnore] public float Progress => Scriptable?.CompletionType?.Progress(StartData, CurrentData) ?? 0f;

    [JsonIgnore] public float Value => Scriptable?.CompletionType?.Value(StartData, CurrentData) ?? 0f;

    [JsonIgnore] public float StartValue => Scriptable?.CompletionType?.StartValue(StartData, CurrentData) ?? 0f;

    [JsonIgnore] public float TargetScore => Scriptable?.CompletionType?.TargetScore ?? 0f;

    [JsonIgnore] public float EndValue => StartValue + TargetScore;

    [JsonIgnore] public bool IsCompleted => Progress >= 1f;

    /// <summary>False without a counted life; otherwise the time left, never below zero.</summary>
    public bool TryGetRemainingTime(out TimeSpan time)
    {
        if (Scriptable?.LifeTime is CountedLifeTime counted)
        {
            time = TimeSpan.FromTicks((long)Math.Min(counted.RemainingTicks(this), (ulong)TimeSpan.MaxValue.Ticks));
            return true;
        }
        time = TimeSpan.Zero;
        return false;
    }
}
