using FarmFactory.Engine;
using Main.Meta.Economic.Currencies;

namespace Main.Meta.Analytics
{
    /// <summary>Tracks the amounts of currencies under <see cref="KeyPrefix"/> + the currency's (or a custom) name.</summary>
    public class CurrencyTracker : Behaviour
    {
        public sealed class Data
        {
            public Currency? Currency;
            public bool isUseCustomName;
            public string name = "";
        }

        public string KeyPrefix = "";
        public Data[] Currencies = [];
        // The handlers attached, with the currency each is attached to.
        (Currency Currency, CurrencyDifferentChange Handler)[] _events = [];
        Data[]? _subscribedFor;

        protected override void OnEnabled() => Subscribe();

        // Entries given after the component was enabled (built in code) are picked up at its start.
        void Subscribe()
        {
            if (ReferenceEquals(_subscribedFor, Currencies)) return;
            Unsubscribe();
            _subscribedFor = Currencies;
            var attached = new List<(Currency, CurrencyDifferentChange)>(Currencies.Length);
            foreach (var entry in Currencies)
            {
                if (entry?.Currency is not { } currency) continue;
                CurrencyDifferentChange handler = _ => Track(entry);
                currency.CountChanged += handler;
                attached.Add((currency, handler));
            }
            _events = attached.ToArray();
        }

        protected override void OnDisabled() => Unsubscribe();

        void Unsubscribe()
        {
            foreach (var (currency, handler) in _events) currency.CountChanged -= handler;
            _events = [];
            _subscribedFor = null;
        }

        protected override void OnStart()
        {
            Subscribe();
            foreach (var entry in Currencies)
            {
                if (entry?.Currency != null) Track(entry);
            }
        }

        void Track(Data entry)
        {
            string name = entry.isUseCustomName ? entry.name : entry.Currency!.Name;
            VariableTracker.UpdateValue(KeyPrefix + name, entry.Currency!.Count);
        }
    }
}

namespace Main.Meta.Analytics.Example
{
    /// <summary>Shows how a component follows one of its values through the tracker.</summary>
    public class TrackMaxScoreExample : Behaviour
    {
        public int _score;
        public Action<int>? ScoreChanged;

        static readonly string s_key = AnalyticsExtensions.GetMemberKey<TrackMaxScoreExample>("Score");

        public static string Key => s_key;

        public int Score
        {
            get => _score;
            set
            {
                _score = value;
                ScoreChanged?.Invoke(value);
            }
        }

        protected override void OnStart() => Log.Info(s_key);

        protected override void OnEnabled() => VariableTracker.StartTrack(s_key, _score, ref ScoreChanged);

        protected override void OnDisabled()
        {
            if (VariableTracker.IsTracked(s_key)) VariableTracker.EndTrack(s_key);
        }

        public void UpdateValue() => Score = _score;

        public void SaveValue() => VariableTracker.SaveAllDirty();
    }

    /// <summary>A label that shows one tracked variable's figures.</summary>
    public class TrackVariableVisual : Behaviour
    {
        public TrackingVariable Variable = new();
        UiText? _text;

        protected override void OnCreated() => _text = GetComponent<UiText>() ?? GetComponentInChildren<UiText>();

        protected override void OnStart()
        {
            if (VariableTracker.TryGetData(Variable.Key, out var data)) Show(data);
            else Log.Info("data not found!");
        }

        protected override void OnEnabled() => VariableTracker.DataChange += OnDataChange;

        protected override void OnDisabled() => VariableTracker.DataChange -= OnDataChange;

        void OnDataChange(VariableData data)
        {
            if (data.Key == Variable.Key) Show(data);
        }

        void Show(VariableData data)
        {
            if (_text != null)
                _text.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "current:{0} \nmax:{1} \nall sum:{2}",
                    data.CurrentIntValue, data.MaxIntValue, data.AddIntValue);
        }
    }
}

namespace Main.Meta.Analytics
{
    /// <summary>
    /// Without auto-save the tracker's changes wait for a scene change or the quit; this writes them every few
    /// seconds of play as well, so a crash loses little (each write serialises the changed records, so not every frame).
    /// </summary>
    public sealed class TrackerAutoSave : Behaviour
    {
        public float interval = 5f;
        [NotCloned] float _since;

        protected override void OnTick()
        {
            _since += Time.UnscaledDeltaTime;
            if (_since < interval) return;
            _since = 0f;
            if (VariableTracker.DirtyCount > 0) VariableTracker.SaveAllDirty();
        }
    }
}
