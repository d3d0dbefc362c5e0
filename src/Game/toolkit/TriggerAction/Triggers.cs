using FarmFactory.Engine;
using Utils.Triggers.Actions;

namespace Utils.TriggerAction.Triggers.Base
{
    /// <summary>Notices something and fires one action.</summary>
    public abstract class MonoTrigger : Behaviour
    {
        public ActionBase? _action;

        public ActionBase? Action { get => _action; set => _action = value; }

        public void FireAction()
        {
            if (EngineObject.Alive(_action)) _action!.Fire();
        }
    }
}

namespace Utils.TriggerAction.Triggers.Mono
{
    using Utils.TriggerAction.Triggers.Base;

    public sealed class StartMonoTrigger : MonoTrigger
    {
        protected override void OnStart() => FireAction();
    }

    public sealed class UpdateMonoTrigger : MonoTrigger
    {
        protected override void OnTick() => FireAction();
    }

    public enum ButtonMode { Up = 0, Down = 1, Hold = 2 }

    /// <summary>Fires each frame in which the named button was released, pressed, or is held.</summary>
    public sealed class ButtonMonoTrigger : MonoTrigger
    {
        public string _buttonName = "Fire 1";
        public ButtonMode _mode;

        [NotCloned] string? _boundName;
        [NotCloned] InputButton _button;

        protected override void OnTick()
        {
            if (!ReferenceEquals(_boundName, _buttonName))
            {
                _boundName = _buttonName;
                _button = InputButton.Named(_buttonName);
            }
            bool fire = _mode switch
            {
                ButtonMode.Up => _button.Up(),
                ButtonMode.Down => _button.Down(),
                _ => _button.Held(),
            };
            if (fire) FireAction();
        }
    }

    /// <summary>
    /// A named virtual button: up to two keys and a pointer button. "Fire 1" is the primary pointer or the left
    /// Control key, "Fire 2" the secondary pointer or the right Control key, "Fire 3" the middle pointer button,
    /// "Jump" Space, "Submit" Enter, "Cancel" Escape; any other name is read as a key of <see cref="Key"/>
    /// ("Space", "A", "F1"); an unknown name is never pressed.
    /// </summary>
    public readonly struct InputButton
    {
        readonly Key _key1, _key2;
        readonly int _pointer;

        InputButton(Key key1, Key key2 = Key.None, int pointer = -1)
        {
            _key1 = key1;
            _key2 = key2;
            _pointer = pointer;
        }

        public static InputButton Named(string? name)
        {
            string n = (name ?? "").Trim();
            return n.ToLowerInvariant().Replace(" ", "") switch
            {
                "fire1" => new InputButton(Key.LeftControl, Key.None, 0),
                "fire2" => new InputButton(Key.RightControl, Key.None, 1),
                "fire3" => new InputButton(Key.None, Key.None, 2),
                "jump" => new InputButton(Key.Space),
                "submit" => new InputButton(Key.Enter),
                "cancel" => new InputButton(Key.Escape),
                _ => Enum.TryParse<Key>(n, ignoreCase: true, out var k) && !int.TryParse(n, out _) ? new InputButton(k) : default,
            };
        }

        public bool Down() => AnyKey(Input.GetKeyDown) || (_pointer >= 0 && Input.GetPointerDown(_pointer));
        public bool Up() => AnyKey(Input.GetKeyUp) || (_pointer >= 0 && Input.GetPointerUp(_pointer));
        public bool Held() => AnyKey(Input.GetKey) || (_pointer >= 0 && Input.GetPointer(_pointer));

        bool AnyKey(Func<Key, bool> test) =>
            (_key1 != Key.None && test(_key1)) || (_key2 != Key.None && test(_key2));
    }
}

namespace Utils.TriggerAction
{
    using Utils.TriggerAction.Triggers.Base;

    /// <summary>Fires the actions of several triggers at once, in order.</summary>
    public sealed class TriggerGroup : Behaviour
    {
        public MonoTrigger?[] _triggers = [];

        public void FireAll()
        {
            foreach (var trigger in _triggers)
                if (EngineObject.Alive(trigger)) trigger!.FireAction();
        }

        /// <summary>Collects every trigger in this object and its children (the authoring reset).</summary>
        public void Reset() => _triggers = GetComponentsInChildren<MonoTrigger>(includeInactive: true).ToArray();
    }
}
