/// <summary>Countdown in float seconds, advanced by the caller with the frame's elapsed time.</summary>
public sealed class Timer
{
    public float initTime;
    public float currentTime;

    public Timer(float initTime) => ChangeInitTime(initTime);

    public void Update(float deltaTime)
    {
        if (currentTime > 0f)
            currentTime -= deltaTime;
    }

    public bool IsFinish() => currentTime <= 0f;

    public void Reload() => currentTime = initTime;

    /// <summary>
    /// Starts the next period of a repeating timer: the time the frame ran past the end counts towards it, so a
    /// repeat every <see cref="initTime"/> keeps its pace at any frame rate. A period of 0 or less starts afresh.
    /// </summary>
    public void Repeat() => currentTime = initTime > 0f ? currentTime + initTime : initTime;

    public void ChangeInitTime(float newInitTime)
    {
        initTime = newInitTime;
        currentTime = newInitTime;
    }
}
