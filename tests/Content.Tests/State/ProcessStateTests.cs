/*
 * Uses reflection to keep the static state of three assemblies under control, so that runs in one
 * process do not leak into each other. MutableStatics finds the fields that can change, Key gives
 * each the name used in Allowed, and Owner finds the type whose reset row would cover it. Three
 * tests compare those fields and the reset tables with the rules: each field covered, no type
 * listed twice, the count under a ceiling. The last one plays a run, resets, and compares
 * snapshots of the actual values.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Core;
using FarmFactory.Content;
using FarmFactory.Engine;

namespace FarmFactory.Content.Tests.State;

/// <summary>
/// Process-wide state of the engine, the game, the app and the shipped games: every static a run can change is put
/// back by a row of EngineState's, GameState's or ContentState's reset table or a game module's, or stands on the
/// allow-list below with its reason.
/// </summary>
public sealed class ProcessStateTests : IDisposable
{
    /// <summary>
    /// One type stands for each assembly. An assembly that is not listed here has its statics
    /// neither counted nor checked.
    /// </summary>
    static readonly Assembly[] Assemblies =
        [typeof(World).Assembly, typeof(GameState).Assembly, typeof(GameApp).Assembly];

    /// <summary>
    /// Joins the three reset tables with the state types of each shipped game module. Concat keeps
    /// duplicates, which the test for double rows depends on. The sequence is evaluated anew on
    /// each use.
    /// </summary>
    static IEnumerable<Type> ResetTypes => EngineState.ResetTypes.Concat(GameState.ResetTypes).Concat(ContentState.ResetTypes)
        .Concat(ShippedGames.Create().SelectMany(g => g.StateTypes));

    /// <summary>Class-wide mutable fields of the three assemblies (226 before games were modules): lower it as state moves onto a world, a game or the app; never raise it.</summary>
    const int MutableStaticCeiling = 180;

    // "Type.field" (auto-properties by their property name) → why a reset may leave it alone.
    static readonly Dictionary<string, string> Allowed = new()
    {
        ["Main.Saving.SaveLayout.SettingsKeys"] = "constant list",
        ["FarmFactory.Engine.WaitEndOfFrame.Instance"] = "stateless marker",
        ["FarmFactory.Engine.NullAnalytics.Instance"] = "stateless service",
        ["FarmFactory.Engine.World.PropagateExceptions"] = "a switch of the process's host (tests turn it on), not run state",
        ["FarmFactory.Engine.World.s_overrides"] = "which callbacks a behaviour type overrides: fixed per type",
        ["FarmFactory.Engine.EngineObject.s_nextId"] = "ids stay unique across the worlds of one process",
        ["FarmFactory.Engine.Cloner.s_fields"] = "reflection cache per type",
        ["FarmFactory.Engine.Cloner.s_structRefs"] = "reflection cache per type",
        ["FarmFactory.Engine.Physics.s_hits"] = "scratch list, emptied as every query hands its results over",
        ["FarmFactory.Engine.Physics.s_overlaps"] = "scratch list, emptied as every query hands its results over",
        ["FarmFactory.Engine.JsonRecords.s_options"] = "serialiser options, fixed",
        ["FarmFactory.Engine.Wait.s_scaled"] = "cache of immutable wait objects per duration",
        ["FarmFactory.Engine.Wait.s_real"] = "cache of immutable wait objects per duration",
        ["FarmFactory.Engine.SynthesizedSounds.Effects"] = "constant table",
        ["Configuration.ObjectConfig.Generation"] = "only grows: each clear of the cache invalidates every Instance",
        ["Configuration.ObjectConfig`1._instance"] = "invalidated by ObjectConfig.Generation on every clear",
        ["Configuration.ObjectConfig`1._generation"] = "compared with ObjectConfig.Generation",
        ["Main.Saving.PlayerPrefsSavingType.s_indexKeys"] = "cache of each key's index-entry name: fixed per key",
        ["FarmSave.s_keys"] = "cache of key names per yard: fixed per yard",
        ["Main.Meta.Economic.Currencies.CurrencyFormat.s_compact"] = "cache of immutable label texts per shown amount",
        ["Main.Meta.Economic.Currencies.CurrencyFormat.s_income"] = "cache of immutable label texts per shown amount",
        ["Misc.VariableViews.ImageFillView.s_fractions"] = "cache of immutable \"n / max\" label texts, capped",
        ["Core.UI.MainLoader.s_percentTexts"] = "constant table of \"0%\"..\"100%\"",
        ["ExplosiveSpawner.s_affected"] = "scratch list, cleared by every blast",
        ["ExplosiveSpawner.s_hits"] = "scratch buffer of every blast",
        ["AnimalBase.s_brood"] = "scratch buffer of every blast, emptied after each",
        ["Misc.DragObject.s_raycastContainer"] = "scratch buffer of every drag probe, cleared after each",
        ["PhysicsGridProbe.Instance"] = "stateless probe",
        ["InnerPlanesAroundCollidersGenerator.Walls"] = "constant table",
        ["FarmFactory.Content.Farm.AnimalModels.ChickenLegs"] = "constant table",
        ["FarmFactory.Content.Farm.AnimalModels.QuadLegs"] = "constant table",
        ["FarmFactory.Content.Farm.YardLayout.Conveyor"] = "constant table",
        ["FarmFactory.Content.Farm.YardCatalog.All"] = "constant table",
        ["FarmFactory.Content.Arena.ArenaSkins.Looks"] = "constant table",
        ["FarmFactory.Content.Farm.UpgradeHints.s_byYard"] = "constant table",
        ["FarmFactory.Content.Farm.YardCatalog.GrowCosts"] = "constant table",
        ["FarmFactory.Content.Farm.YardCatalog.TapsCosts"] = "constant table",
        ["FarmFactory.Content.Farm.YardCatalog.ProdCosts"] = "constant table",
        ["FarmFactory.Content.Farm.TapPops.s_texts"] = "constant table of \"-0\"..\"-99\"",
        ["FarmFactory.Engine.UrlLaunch.Opened"] = "immutable result",
        ["FarmFactory.Engine.UrlLaunch.Failed"] = "immutable result",
        ["FarmFactory.Content.PopupTemplates.Names"] = "constant table of the catalogue's names",
        ["FarmFactory.Content.Arena.ArenaCombatLayout.s_plans"] = "constant table",
        ["FarmFactory.Content.Arena.ArenaWeapons.Names"] = "constant table",
    };

    /// <summary>
    /// Creates the folder at once, so Dispose can delete it even after a test that starts no game.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("ff-state-").FullName;

    public ProcessStateTests() => TestState.Reset();

    public void Dispose()
    {
        TestState.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Every_static_a_run_can_change_is_reset_or_allowed()
    {
        var resetTypes = ResetTypes.ToHashSet();
        // A field offends only if it is neither on the allow-list by its own name nor covered
        // through its owner type. Allowing one field therefore does not excuse its neighbours,
        // while a reset row vouches for the whole type.
        var offenders = MutableStatics()
            .Where(f => !Allowed.ContainsKey(Key(f)) && !resetTypes.Contains(Owner(f.DeclaringType!)))
            .Select(Key).ToList();
        Assert.True(offenders.Count == 0,
            "static state that no reset entry point puts back (add it to EngineState, GameState or ContentState, " +
            "or to the allow-list with a reason):\n  " + string.Join("\n  ", offenders));

        // The reverse check: an entry whose field was renamed, removed or made immutable must go,
        // or it could later excuse a new field of the same name.
        var known = MutableStatics().Select(Key).ToHashSet();
        var stale = Allowed.Keys.Where(k => !known.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "allow-list entries that match no static any more:\n  " + string.Join("\n  ", stale));
    }

    [Fact]
    public void No_holder_stands_in_two_rows_of_the_reset_tables()
    {
        // Types are compared across all the tables, so one row in EngineState and another in a
        // game module also count as two.
        var twice = ResetTypes.GroupBy(t => t).Where(g => g.Count() > 1).Select(g => g.Key.FullName).ToList();
        Assert.True(twice.Count == 0, "reset twice:\n  " + string.Join("\n  ", twice));
    }

    [Fact]
    public void The_count_of_class_wide_mutable_fields_does_not_grow()
    {
        // Counts reset and allowed fields too, so covering a new static does not make room for it:
        // 180 pass and 181 fail.
        int count = MutableStatics().Count();
        Assert.True(count <= MutableStaticCeiling, $"{count} class-wide mutable fields, more than the {MutableStaticCeiling} before: put new state on a world, a game or the app");
    }

    [Fact]
    public void After_a_played_run_the_resets_leave_every_static_as_a_fresh_process_has_it()
    {
        // Taken after the constructor's reset, so the baseline is the state a reset leaves before
        // any run of this test.
        var fresh = Snapshot();

        var app = GameApp.Start(new GameAppOptions { DataDirectory = _dir, AcceptTerms = true, Autoplay = true, Seed = 5 });
        for (int i = 0; i < 600; i++) app.Frame(1f / 60f);
        // What a host and a test typically set besides the game itself.
        Screen.Width = 1280;
        Input.InjectPointer(new Vector2(3, 4), true);
        Input.SetKey(FarmFactory.Engine.Key.Space, true);
        Layers.Define("Extra", 20);
        // Redirected only after the frames have run, because the game needs the shipped assets
        // while it plays.
        Resources.RootDirectory = _dir;
        WallClock.Set(() => new DateTime(2030, 1, 1));
        using (Log.Capture()) Log.Error("noise");
        app.Shutdown();

        // Comes after Shutdown, so whatever the shutdown itself changes is put back as well.
        TestState.Reset();
        var after = Snapshot();

        // Both snapshots walk the same fields of the same assemblies, so each key of the first is
        // found in the second. The values are compared as the texts Describe makes.
        var changed = fresh.Where(kv => after[kv.Key] != kv.Value)
            .Select(kv => $"{kv.Key}: fresh {kv.Value}, after reset {after[kv.Key]}").ToList();
        Assert.True(changed.Count == 0, "statics the resets did not put back:\n  " + string.Join("\n  ", changed));
    }

    static Dictionary<string, string> Snapshot()
    {
        var result = new Dictionary<string, string>();
        foreach (var f in MutableStatics())
        {
            // Allowed fields may differ after a run, so they are left out. A static of an open
            // generic type has no single value, and reading it by reflection would throw.
            if (Allowed.ContainsKey(Key(f)) || f.DeclaringType!.ContainsGenericParameters) continue;
            // A null target reads a static field. Describe spells out an array by its elements, so
            // an int array of 1 and 2 becomes "Int32[][1,2]", while a list of three gives only its
            // type name and "count 3".
            result[Key(f)] = Describe(f.GetValue(null));
        }
        return result;
    }

    // Enough to tell a fresh value from a used one: contents of collections by count, objects by their type.
    static string Describe(object? v) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        Array a => $"{a.GetType().Name}[{string.Join(",", a.Cast<object?>().Select(Describe))}]",
        ICollection c => $"{c.GetType().Name} count {c.Count}",
        Delegate d => $"delegate {d.Method.Name} x{d.GetInvocationList().Length}",
        _ when v.GetType().IsValueType => v.ToString() ?? "",
        _ when v.GetType().GetProperty("Count")?.GetValue(v) is int n => $"{v.GetType().Name} count {n}",
        _ => v.GetType().FullName ?? "",
    };

    static IEnumerable<FieldInfo> MutableStatics()
    {
        // DeclaredOnly ties a field to the type that declares it, so it is not listed again under
        // derived types. NonPublic is needed because private statics hold state too.
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var asm in Assemblies)
            foreach (var t in asm.GetTypes())
            {
                // Generated types are skipped as a whole, but the backing field of an
                // auto-property in an ordinary type is kept, and Key turns its name back into the
                // property's.
                if (IsGenerated(t)) continue;
                foreach (var f in t.GetFields(flags))
                    if (!f.IsLiteral && IsMutable(f)) yield return f;
            }
    }

    // Readonly fields of immutable kinds cannot change; everything else can.
    static bool IsMutable(FieldInfo f)
    {
        // Without readonly the field can be reassigned, so its type does not matter.
        if (!f.IsInitOnly) return true;
        var t = f.FieldType;
        // A readonly array or list still counts as mutable, since its contents can change; a
        // readonly int, string or delegate does not.
        return !(t.IsValueType || t == typeof(string) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t));
    }

    static bool IsGenerated(Type t)
    {
        // Climbs through the enclosing types, so a type nested inside a generated one is skipped
        // too.
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    // Nested helpers (an event channel's handler class, a property's holder) belong to their outermost type.
    static Type Owner(Type t)
    {
        // A constructed generic is reduced to its definition, the form that can match a
        // typeof(X<>) row. The climb then stops at the first type that has a row: for C inside B
        // inside A, a row for B gives B, and with no row at all the result is A.
        var o = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        while (o.DeclaringType != null && !ResetTypes.Contains(o)) o = o.DeclaringType;
        return o;
    }

    static string Key(FieldInfo f)
    {
        string name = f.Name;
        // The backing field "<Instance>k__BackingField" has its ">" at index 9, so the slice 1..9
        // leaves "Instance". Other names pass through unchanged.
        if (name.StartsWith('<') && name.IndexOf(">k__BackingField", StringComparison.Ordinal) is int end and > 0)
            name = name[1..end];
        // FullName joins nested types with a plus sign and gives generics an arity suffix, so keys
        // in Allowed must be spelled that way to match.
        return $"{f.DeclaringType!.FullName}.{name}";
    }
}
