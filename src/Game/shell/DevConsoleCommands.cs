/*
 * Registers the stock commands on a console, each a function from argument text to the echo to
 * show. AddTo runs while the console is being created; a command's body runs later, when its line
 * is executed. A body refuses bad input by throwing, and the console's Run turns the format,
 * argument, invalid-operation and overflow exceptions into an echo with the usage. The
 * configuration commands work by reflection over the types ObjectConfig reports, and the player
 * commands look the player up anew on each call.
 */
using System.Globalization;
using System.Reflection;
using Configuration;
using Core.Damagables;

namespace Core.DevConsole
{
    /// <summary>
    /// The console commands every game gets: its configuration assets (list, show, change a value for this run) and
    /// the player (where it stands, heal, immortal).
    /// </summary>
    public static class StandardCommands
    {
        const int MaxEcho = 240;

        public static void AddTo(DevConsole console)
        {
            ArgumentNullException.ThrowIfNull(console);
            console.Register("configs", "configs", _ => "configs: " + string.Join(", ", ObjectConfig.ConfigTypes().Select(Describe)));
            console.Register("config", "config NAME [MEMBER VALUE]", Config);
            // The positional pattern fails on a null tuple, so a missing player picks the last
            // text instead of throwing.
            console.Register("player", "player", _ => Player() is var (p, hp) ? $"player: at {Format(p.Transform.Position)}, health {hp.HP}/{hp.MAXHp}{(hp.IsImmortal ? ", immortal" : "")}" : "player: none in this scene");
            console.Register("heal", "heal", _ =>
            {
                var (_, hp) = Player() ?? throw new InvalidOperationException("no player in this scene");
                hp.Heal(hp.MAXHp, hp.CurrentTeam);
                return $"heal: health {hp.HP}/{hp.MAXHp}";
            });
            console.Register("god", "god", _ =>
            {
                var (_, hp) = Player() ?? throw new InvalidOperationException("no player in this scene");
                hp.IsImmortal = !hp.IsImmortal;
                return "god: " + (hp.IsImmortal ? "the player takes no damage" : "the player takes damage again");
            });
        }

        static string Describe(Type t) => ObjectConfig.IsLoaded(t) ? t.Name + " (loaded)" : t.Name;

        static string Config(string args)
        {
            // At most three parts, so the value keeps its inner spaces: "X Title two words" gives
            // "X", "Title", "two words".
            string[] words = args.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length is 0 or 2) throw new ArgumentException("name a configuration, and a member with its value to change one");
            var type = ObjectConfig.ConfigTypes().FirstOrDefault(t => string.Equals(t.Name, words[0], StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException($"no configuration named '{words[0]}'; type configs for the list");
            var config = ObjectConfig.GetConfig(type);
            if (words.Length == 1)
            {
                string values = string.Join(", ", Members(type).Select(m => m.Name + "=" + Format(m.Get(config))));
                return Clip($"{type.Name}: {values}");
            }
            var member = Members(type).FirstOrDefault(m => string.Equals(m.Name, words[1], StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException($"{type.Name} has no number, switch or text named '{words[1]}'");
            // Changed for this run only: the asset on disk is the designer's.
            member.Set(config, Convert.ChangeType(words[2], member.Type, CultureInfo.InvariantCulture));
            // Reads the member back, so the echo shows what the setter kept: -5 for
            // TargetFrameRate echoes 0.
            return $"{type.Name}.{member.Name} = {Format(member.Get(config))} (this run)";
        }

        sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?> Set);

        /// <summary>
        /// Convert.ChangeType can parse each of these from text. For an enum it throws
        /// InvalidCastException, which the console's Run does not catch, so another type may need
        /// its own parsing.
        /// </summary>
        static bool IsSimple(Type t) => t == typeof(int) || t == typeof(uint) || t == typeof(long) || t == typeof(float)
            || t == typeof(double) || t == typeof(bool) || t == typeof(string);

        // Public simple fields and settable properties: what a developer tunes while playing.
        static IEnumerable<Member> Members(Type type)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            foreach (var f in type.GetFields(flags))
                if (IsSimple(f.FieldType) && !f.IsInitOnly) yield return new Member(f.Name, f.FieldType, f.GetValue, f.SetValue);
            // Non-public setters count too, which is how a property with a private set, such as
            // TargetFrameRate, can be changed here. Indexers and the engine base classes' own
            // properties are left out.
            foreach (var p in type.GetProperties(flags))
                if (IsSimple(p.PropertyType) && p.GetIndexParameters().Length == 0 && p.GetSetMethod(nonPublic: true) is { } set
                    && p.DeclaringType != typeof(FarmFactory.Engine.DataAsset) && p.DeclaringType != typeof(FarmFactory.Engine.EngineObject))
                    yield return new Member(p.Name, p.PropertyType, p.GetValue, (o, v) => set.Invoke(o, [v]));
        }

        static (Main.Player.Player, Damageable)? Player() =>
            Main.Player.Player.Instance is { IsAlive: true } p && p.Damageable is Damageable hp ? (p, hp) : null;

        /// <summary>
        /// Vector3 is itself IFormattable, so its case must come first to get one decimal.
        /// Invariant culture keeps printed numbers in the form Config parses.
        /// </summary>
        static string Format(object? v) => v switch
        {
            null => "null",
            System.Numerics.Vector3 p => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})"),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => v.ToString() ?? "",
        };

        /// <summary>
        /// The ellipsis counts towards the limit: a longer text becomes 239 characters plus one.
        /// </summary>
        static string Clip(string s) => s.Length <= MaxEcho ? s : s[..(MaxEcho - 1)] + "…";
    }
}
