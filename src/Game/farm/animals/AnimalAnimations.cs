using System.Collections;
using FarmFactory.Engine;

/// <summary>Plays an animal's states by name and calms a tapped animal down over time.</summary>
public sealed class AnimalAnimations : Behaviour
{
    public Animator? animator;
    [NotCloned] AnimalBase? animalBase;
    readonly float blownAwayTime = 2f;
    [NotCloned] Timer? blownAwayTimer;
    [NotCloned] AnimalBase.State? currentState;

    protected override void OnCreated() => animalBase = GetComponent<AnimalBase>();

    protected override void OnStart() => blownAwayTimer ??= new Timer(blownAwayTime);

    /// <summary>True when the state can be shown: an animator that knows a state of that name.</summary>
    public bool CanPlay(AnimalBase.State state)
        => animator != null && animator.IsAlive && animator.HasState(0, state.animationName);

    public void SetAnimationByState(AnimalBase.State _state, Action? _onComplete, bool _isIgnoreLaunched)
    {
        if (animator == null || !animator.IsAlive) return;
        if (!_isIgnoreLaunched && animator.GetCurrentStateInfo(0).IsName(_state.animationName)) return;
        currentState = _state;
        animator.Play(_state.animationName);
        if (_onComplete != null)
        {
            float length = animator.GetCurrentStateInfo(0).Length;
            StartRoutine(InvokeAfter(length, _onComplete));
        }
    }

    static IEnumerator InvokeAfter(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    public bool GetIsTapped()
    {
        if (currentState == null || animalBase == null) return false;
        return IsTapState(currentState.animationName, animalBase.statesSetup);
    }

    static bool IsTapState(string name, AnimalBase.StatesSetup s)
        => name == s.firstTap.animationName || name == s.secondTap.animationName || name == s.thirdTap.animationName;

    public void ReloadBlownAwayTimer() => (blownAwayTimer ??= new Timer(blownAwayTime)).Reload();

    protected override void OnTick()
    {
        if (currentState == null || animalBase == null) return;
        blownAwayTimer ??= new Timer(blownAwayTime);
        var setup = animalBase.statesSetup;
        string name = currentState.animationName;
        if (IsTapState(name, setup))
        {
            blownAwayTimer.Update(Time.DeltaTime);
            if (!blownAwayTimer.IsFinish()) return;
            var health = animalBase.GetHealth();
            if (name == setup.thirdTap.animationName) SetAnimationByState(setup.secondTap, null, false);
            else if (name == setup.secondTap.animationName) SetAnimationByState(setup.firstTap, null, false);
            else SetAnimationByState(setup.idle, null, false);
            health?.Restore(1);
        }
        blownAwayTimer.Reload();
    }

    public void SetAnimator(Animator? value) => animator = value;
    public Animator? GetAnimator() => animator;
    public AnimalBase.State? GetCurrentState() => currentState;
}
