using System.Text;
using FarmFactory.Engine;

namespace Core.DevConsole
{
    /// <summary>
    /// A one-line developer console: the backquote key opens and closes it, typed text fills the line, Enter runs it.
    /// Each command echoes what it did; an unknown command says so. "reset" must be given twice in a row.
    /// </summary>
    public sealed class DevConsole : Behaviour
    {
        public const string ResetCommand = "reset";
        const int MaxLine = 80;

        public static DevConsole? Instance { get; private set; }

        /// <summary>Wipes the progress; set by the game (the console itself knows no store).</summary>
        public Action? resetAction;

        [NotCloned] readonly Dictionary<string, Command> _commands = new(StringComparer.OrdinalIgnoreCase);
        [NotCloned] readonly List<string> _order = new();
        [NotCloned] readonly StringBuilder _line = new(MaxLine);
        [NotCloned] bool _resetAsked;

        public bool IsOpen { get; private set; }
        public string Line => _line.ToString();
        public string LastOutput { get; private set; } = "";
        /// <summary>Bumped whenever the line or the output changes, so a view redraws only then.</summary>
        public int Version { get; private set; }

        public static bool IsOpenNow => Instance is { IsOpen: true } c && c.IsAlive;

        readonly record struct Command(string Usage, Func<string, string> Run);

        protected override void OnCreated()
        {
            Instance = this;
            Register("help", "help", _ => "commands: " + string.Join(", ", _order) + ", " + ResetCommand + " (twice)");
            StandardCommands.AddTo(this);
        }

        protected override void OnDestroyed()
        {
            if (Instance == this) Instance = null;
        }

        public static void ResetStatics() => Instance = null;

        /// <summary>Adds a command; <paramref name="run"/> gets the text after the name and returns the echo.</summary>
        public void Register(string name, string usage, Func<string, string> run)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(name);
            ArgumentNullException.ThrowIfNull(run);
            if (!_commands.ContainsKey(name)) _order.Add(usage);
            _commands[name] = new Command(usage, run);
        }

        public void SetOpen(bool open)
        {
            if (IsOpen == open) return;
            IsOpen = open;
            _line.Clear();
            Version++;
        }

        protected override void OnTick()
        {
            if (FarmFactory.Engine.Input.GetKeyDown(Key.BackQuote))
            {
                SetOpen(!IsOpen);
                return;
            }
            if (!IsOpen) return;
            bool changed = false;
            foreach (char c in FarmFactory.Engine.Input.TypedChars)
            {
                if (c == '`' || char.IsControl(c) || _line.Length >= MaxLine) continue;
                _line.Append(c);
                changed = true;
            }
            if (FarmFactory.Engine.Input.GetKeyDown(Key.Backspace) && _line.Length > 0)
            {
                _line.Length--;
                changed = true;
            }
            if (FarmFactory.Engine.Input.GetKeyDown(Key.Escape)) SetOpen(false);
            else if (FarmFactory.Engine.Input.GetKeyDown(Key.Enter))
            {
                Execute(_line.ToString());
                _line.Clear();
                changed = true;
            }
            if (changed) Version++;
        }

        /// <summary>Runs one command line and returns (and shows) its echo.</summary>
        public string Execute(string text)
        {
            string line = (text ?? "").Trim();
            if (line.Length == 0) return Show("");
            int space = line.IndexOf(' ');
            string name = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();

            if (string.Equals(name, ResetCommand, StringComparison.OrdinalIgnoreCase) && rest.Length == 0)
            {
                if (!_resetAsked)
                {
                    _resetAsked = true;
                    return Show("reset: this erases all progress; type reset again to confirm");
                }
                _resetAsked = false;
                if (resetAction == null) return Show("reset: nothing to reset in this game");
                resetAction();
                return Show("reset: progress erased");
            }
            _resetAsked = false;

            // Two-word commands ("unlock all") are looked up whole first.
            if (_commands.TryGetValue(line, out var whole)) return Show(Run(line, whole, ""));
            if (!_commands.TryGetValue(name, out var command))
                return Show($"unknown command '{name}'; type help for the list");
            return Show(Run(name, command, rest));
        }

        static string Run(string name, Command command, string args)
        {
            try
            {
                return command.Run(args);
            }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException or OverflowException)
            {
                return $"{name}: {e.Message} (usage: {command.Usage})";
            }
        }

        string Show(string output)
        {
            LastOutput = output;
            Version++;
            if (output.Length > 0) Log.Info("console: " + output);
            return output;
        }
    }
}
