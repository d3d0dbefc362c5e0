using System.Numerics;

namespace FarmFactory.Engine;

/// <summary>What the pointer router presses and clicks: buttons and toggles.</summary>
internal interface IUiPressable
{
    bool Interactable { get; }
    void OnPressChanged(bool pressed);
    void OnPointerClick();
}

/// <summary>Clicked by a press and release over it. Shrinks a little while held.</summary>
public sealed class UiButton : Behaviour, IUiPressable
{
    bool _interactable = true;
    public UiEvent OnClick = new();
    /// <summary>The graphic that shows the button (its own image unless set).</summary>
    public UiGraphic? TargetGraphic;
    /// <summary>Scale while held; 1 turns the feedback off.</summary>
    public float PressedScale = 0.95f;

    [NotCloned] Vector3 _restScale;
    [NotCloned] Vector3 _pressedScale;
    [NotCloned] bool _scaled;

    public bool Interactable { get => _interactable; set => _interactable = value; }

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<UiGraphic>();

    protected internal override void OnDisabled() => SetPressed(false);

    /// <summary>Clicks from code (autoplay, tests, keyboard shortcuts); does nothing when not interactable.</summary>
    public void Click()
    {
        if (_interactable) OnClick.Invoke();
    }

    void IUiPressable.OnPointerClick() => Click();

    void IUiPressable.OnPressChanged(bool pressed) => SetPressed(pressed);

    void SetPressed(bool pressed)
    {
        if (pressed)
        {
            if (_scaled || PressedScale == 1f) return;
            _restScale = Transform.LocalScale;
            _pressedScale = _restScale * PressedScale;
            Transform.LocalScale = _pressedScale;
            _scaled = true;
        }
        else if (_scaled)
        {
            _scaled = false;
            // A tween that took over the scale meanwhile keeps it.
            if (Transform.LocalScale == _pressedScale) Transform.LocalScale = _restScale;
        }
    }
}

/// <summary>An on/off switch flipped by a click. Shows <see cref="Checkmark"/> only while on.</summary>
public sealed class UiToggle : Behaviour, IUiPressable
{
    bool _isOn;
    bool _interactable = true;
    public UiEvent<bool> OnValueChanged = new();
    public UiGraphic? Checkmark;

    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Setting a new value updates the checkmark and raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>For restoring saved state without running the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null && Checkmark.IsAlive) Checkmark.Enabled = value;
    }

    protected internal override void OnEnabled() => SetIsOnWithoutNotify(_isOn);

    void IUiPressable.OnPointerClick()
    {
        if (_interactable) IsOn = !IsOn;
    }

    void IUiPressable.OnPressChanged(bool pressed) { }
}
