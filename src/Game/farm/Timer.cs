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

    public void ChangeInitTime(float newInitTime)
    {
        initTime = newInitTime;
        currentTime = newInitTime;
    }
}
