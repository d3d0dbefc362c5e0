using FarmFactory.Engine;

/// <summary>Whether a yard can be played yet.</summary>
public sealed class LevelLocker : Behaviour
{
    public bool isLocked = true;

    public void Lock() => isLocked = true;
    public void Unlock() => isLocked = false;
    public bool GetIsLocked() => isLocked;
}
