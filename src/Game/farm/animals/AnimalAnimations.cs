using FarmFactory.Engine;

/// <summary>Plays an animal's states by name and calms a tapped animal down over time.</summary>
public sealed class AnimalAnimations : Behaviour
{
    public Animator? animator;
    [NotCloned] AnimalBase? animalBase;
    readonly float blownAwayTime = 2f;
    [NotCloned] Timer? blownAwayTimer;
    [NotCloned] AnimalBase.State? currentState;
    // Room for a suction and a tap stage waiting at once, so a pooled animal's list never grows in play.
    [NotCloned] readonly List<(float Left, Action Action)> pending = new(4);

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
        if (_onComplete != null) pending.Add((animator.GetCurrentStateInfo(0).Length, _onComplete));
    }

    // Counted down in the tick rather than by a routine: hiding the yard ends routines for good, and an animal
    // half way into the factory must still be swallowed once the yard is shown again.
    void AdvancePending(float dt)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (left, action) = pending[i];
            left -= dt;
            if (left > 0f) { pending[i] = (left, action); continue; }
            pending.RemoveAt(i--);
            action();
        }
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
        if (pending.Count > 0) AdvancePending(Time.DeltaTime);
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

    /// <summary>Forgets the last life's state and waits, and sets every stage's animator back to its first state.</summary>
    public void ResetForReuse(AnimalBase.State idle)
    {
        currentState = null;
        pending.Clear();
        blownAwayTimer?.Reload();
        var stages = animalBase?.GetAnimalUpgrades()?.animalUpgrades;
        if (stages == null) return;
        foreach (var stage in stages)
        {
            var a = stage.animator;
            if (a != null && a.IsAlive && a.HasState(0, idle.animationName)) a.Play(idle.animationName, 0, 0f);
        }
    }

    public void SetAnimator(Animator? value) => animator = value;
    public Animator? GetAnimator() => animator;
    public AnimalBase.State? GetCurrentState() => currentState;
}
