using FarmFactory.Engine;
using Utils.Callbacks;

namespace Misc.StateMachines;

public interface IState
{
    /// <summary>The state to change to now, or null to stay.</summary>
    IState? ProcessTransitions();
    void Enter();
    void Exit();
}

/// <summary>A state on its own scene object: active while current, its transitions asked in list order.</summary>
public class State : Behaviour, IState
{
    public List<StateTransition> transitions = new();
    public CallbackList _onEnter = new();
    public CallbackList _onExit = new();

    public virtual IState? ProcessTransitions()
    {
        for (int i = 0; i < transitions.Count; i++)
            if (transitions[i].ShouldTransition()) return transitions[i].NextState;
        return null;
    }

    public virtual void Enter()
    {
        Object.SetActive(true);
        _onEnter.Invoke();
    }

    public virtual void Exit()
    {
        Object.SetActive(false);
        _onExit.Invoke();
    }
}

public class StateTransition
{
    public State? nextState;
    public List<StateTransitionCondition> conditions = new();

    public State? NextState => nextState;

    /// <summary>True when every condition holds, asked in order up to the first that does not; no conditions is true.</summary>
    public bool ShouldTransition()
    {
        for (int i = 0; i < conditions.Count; i++)
            if (!conditions[i].IsMet()) return false;
        return true;
    }
}

public abstract class StateTransitionCondition : Behaviour
{
    public abstract bool IsMet();
}

public class StateMachine
{
    public StateMachine(IState? startingState) => ChangeState(startingState);

    public IState? CurrentState { get; private set; }

    /// <summary>Leaves the current state and enters <paramref name="state"/>; the same state is left and entered again.</summary>
    public void ChangeState(IState? state)
    {
        CurrentState?.Exit();
        CurrentState = state;
        state?.Enter();
    }

    /// <summary>At most one change: to the first transition of the current state that holds.</summary>
    public void Tick()
    {
        var next = CurrentState?.ProcessTransitions();
        if (next != null) ChangeState(next);
    }
}

/// <summary>Runs a machine from <see cref="startingState"/> (entered on first use) and ticks it every frame.</summary>
public class StateMachineBehaviour : Behaviour
{
    public State? startingState;
    [NotCloned] StateMachine? stateMachine;
    [NotCloned] bool _reported;

    public IState? CurrentState => Machine?.CurrentState;

    /// <summary>Forwards to the machine; on first use the starting state (if any) is entered first.</summary>
    public void ChangeState(State state)
    {
        stateMachine ??= new StateMachine(startingState);
        stateMachine.ChangeState(state);
    }

    protected override void OnTick() => Machine?.Tick();

    StateMachine? Machine
    {
        get
        {
            if (stateMachine != null) return stateMachine;
            if (startingState == null)
            {
                if (!_reported) Log.Error($"State machine on {Name} has no starting state; it does nothing");
                _reported = true;
                return null;
            }
            return stateMachine = new StateMachine(startingState);
        }
    }
}
