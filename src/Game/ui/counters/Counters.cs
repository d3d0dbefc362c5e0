using System.Globalization;
using System.Numerics;
using FarmFactory.Engine;

namespace Main.UI.Counters
{
    /// <summary>Shows an integer.</summary>
    public abstract class CounterViewBase : Behaviour
    {
        public string Prefix { get; set; } = "";
        public string Postfix { get; set; } = "";

        public abstract void UpdateValue(int value);

        public string PrepareValue(int value) => Prefix + value.ToString(CultureInfo.InvariantCulture) + Postfix;
    }

    public sealed class DirectCounterView : CounterViewBase
    {
        public UiText? _target;

        public override void UpdateValue(int value)
        {
            if (_target != null) _target.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Rolls its label towards the target value, <see cref="_step"/> per step. Steps come at
    /// <see cref="StepsPerSecond"/> on real time, not once per frame, so the roll takes as long at 20 fps as at
    /// 144. Each call adds one more roller until the target is reached, so calls in quick succession roll faster.
    /// </summary>
    public sealed class DigitalCounter : CounterViewBase
    {
        public const float StepsPerSecond = 60f;

        public UiText? _target;
        public string _format = "000000";
        public int _step = 1;
        public bool _trimZeros;
        /// <summary>Shows amounts as players read money (1,234, then 12.3K) instead of <see cref="_format"/>.</summary>
        public bool _compact;
        public int _currentValue;
        public int _targetValue;

        [NotCloned] int _rollers;
        [NotCloned] float _stepTime;
        [NotCloned] int _shown = int.MinValue;

        /// <summary>How many rolls are running (0 once the target is shown).</summary>
        public int RunningRolls => _rollers;

        public override void UpdateValue(int value)
        {
            _targetValue = value;
            if (_step == 0)
            {
                // A step of 0 would roll for ever: jump instead.
                _currentValue = value;
                _rollers = 0;
                Show(value);
                return;
            }
            if (_rollers == 0) _stepTime = 0f;
            _rollers++;
        }

        /// <summary>
        /// Rolls to <paramref name="value"/> in about <paramref name="steps"/> steps, whatever the distance: the
        /// step is raised for large changes, as a designer would.
        /// </summary>
        public void UpdateValue(int value, int steps)
        {
            long gap = Math.Abs((long)value - _currentValue);
            long n = Math.Max(1, steps);
            _step = (int)Math.Clamp((gap + n - 1) / n, 1, int.MaxValue);
            UpdateValue(value);
        }

        public void UpdateValueInstantly(int price)
        {
            _currentValue = _targetValue = price;
            _rollers = 0;
            Show(price);
        }

        public void Reset() => _target = GetComponentInChildren<UiText>(true);

        protected override void OnTick()
        {
            if (_rollers == 0) return;
            if (_currentValue == _targetValue)
            {
                _rollers = 0;
                return;
            }
            _stepTime += Time.UnscaledDeltaTime * StepsPerSecond;
            int steps = (int)(_stepTime + 1e-3f);
            if (steps == 0) return;
            _stepTime -= steps;
            long move = (long)Math.Abs(_step) * steps * _rollers;
            long gap = (long)_targetValue - _currentValue;
            _currentValue = Math.Abs(gap) <= move ? _targetValue : (int)(_currentValue + Math.Sign(gap) * move);
            Show(_currentValue);
            if (_currentValue == _targetValue) _rollers = 0;
        }

        void Show(int value)
        {
            if (_target == null || value == _shown) return;
            _shown = value;
            string text = _compact ? global::Main.Meta.Economic.Currencies.CurrencyFormat.Compact(value) : value.ToString(_format, CultureInfo.InvariantCulture);
            if (_trimZeros && !_compact) text = text.TrimStart('0');
            _target.Text = Prefix + text + Postfix;
        }
    }

    /// <summary>Numbers that pop up around a point and fade away.</summary>
    public sealed class FallingCounter : CounterViewBase
    {
        public sealed class Ranges
        {
            public Vector2 x = new(-1.5f, 1.5f);
            public Vector2 y = new(0f, 0.5f);
            public Vector2 z = new(-1.5f, 1.5f);
        }

        public sealed class SpawnParameters
        {
            public FallingText? prefab;
            public Transform? spawnPoint;
            public Ranges ranges = new();
        }

        public sealed class OptionalSettings
        {
            public Color color = Color.White;
        }

        /// <summary>Seconds, at least 0.</summary>
        public float _duration = 0.7f;
        public SpawnParameters _spawn = new();
        public OptionalSettings _optional = new();

        public override void UpdateValue(int value)
        {
            var prefab = _spawn.prefab;
            if (prefab == null) return;
            var r = _spawn.ranges;
            var origin = _spawn.spawnPoint?.Position ?? Transform.Position;
            var offset = new Vector3(GameRandom.Range(r.x.X, r.x.Y), GameRandom.Range(r.y.X, r.y.Y), GameRandom.Range(r.z.X, r.z.Y));
            var text = World.Current.Instantiate(prefab, Transform);
            text.Transform.Position = origin + offset;
            text.SetText(PrepareValue(value));
            text.SetColor(_optional.color);
            text.FadeOut();
            Destroy(text.Object, MathF.Max(0f, _duration));
        }
    }

    /// <summary>One floating number: plays its fade state, or rises and fades by itself without an animator.</summary>
    public sealed class FallingText : Behaviour
    {
        public UiText? _text;
        public Animator? _animator;
        public string _stateName = "text_fade";
        /// <summary>Seconds of the built-in fade when there is no animator.</summary>
        public float _fadeSeconds = 0.7f;

        public void SetText(string text)
        {
            if (_text != null) _text.Text = text;
        }

        public void SetColor(Color color)
        {
            if (_text != null) _text.Color = color;
        }

        public void FadeOut()
        {
            if (_animator != null && _animator.IsAlive && _animator.HasState(0, _stateName))
            {
                _animator.Play(_stateName, 0, 0f);
                return;
            }
            if (_text == null) return;
            var label = _text;
            Tweens.To(() => label.Color.a, a => label.Color = label.Color.WithAlpha(a), 0f, _fadeSeconds).SetTarget(label);
            var rect = label.Rect;
            Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y),
                rect.AnchoredPosition.Y - 80f, _fadeSeconds).SetTarget(label);
        }
    }
}
