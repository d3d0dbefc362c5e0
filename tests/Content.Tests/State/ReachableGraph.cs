using System.Reflection;
using FarmFactory.Engine;

namespace FarmFactory.Content.Tests.State;

/// <summary>
/// Walks the object graph by reflection from the running world and every static field of the game's assemblies and
/// the physics library, and reports each destroyed engine object it reaches with the path that holds it. A destroyed
/// object that something live still points at keeps its whole graph (its components, their targets, earlier
/// levels) out of the collector's reach: a leak that grows with every level played.
/// </summary>
public sealed class ReachableGraph
{
    /// <summary>One destroyed object reached, and the chain of fields from a root that holds it.</summary>
    public sealed record Retention(string Holder, string Path);

    readonly Dictionary<object, (object? parent, string edge)> _seen = new(ReferenceEqualityComparer.Instance);
    readonly List<Retention> _retained = [];

    /// <summary>Destroyed engine objects reached, one per holding edge ("Type.field → Type"), with a sample path.</summary>
    public IReadOnlyList<Retention> Retained => _retained;

    public static ReachableGraph Walk(World world, IEnumerable<Assembly> assemblies)
    {
        var g = new ReachableGraph();
        var queue = new Queue<object>();
        g.Visit(world, null, "World.Current", queue);
        foreach (var asm in assemblies)
        {
            foreach (var t in SafeTypes(asm))
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    try { v = f.GetValue(null); }
                    catch (Exception e) when (e is TypeInitializationException or TargetInvocationException or NotSupportedException) { continue; }
                    if (v is not null) g.Visit(v, null, t.Name + "." + f.Name, queue);
                }
            }
        }
        var holders = new HashSet<string>();
        while (queue.Count > 0)
        {
            var o = queue.Dequeue();
            if (o is EngineObject eo && !eo.IsAlive)
            {
                // Stop here: what a destroyed object holds is the leak's size, not another path.
                string holder = HolderOf(g, o);
                if (holders.Add(holder)) g._retained.Add(new Retention(holder, g.PathTo(o)));
                continue;
            }
            g.Expand(o, queue);
        }
        return g;
    }

    // The first live object on the path and the field chain below it, indices dropped: one entry per way of holding.
    static string HolderOf(ReachableGraph g, object o)
    {
        var edges = new List<string>();
        object? cur = o;
        while (cur is not null)
        {
            var (parent, edge) = g._seen[cur];
            edges.Add(System.Text.RegularExpressions.Regex.Replace(edge, @"\[\d+\]", "[]"));
            if (parent is null || parent is EngineObject || edges.Count > 6) return (parent?.GetType().Name ?? "static") + "." + string.Join(".", Enumerable.Reverse(edges)) + " -> " + o.GetType().Name;
            cur = parent;
        }
        return string.Join(".", edges);
    }

    static Type[] SafeTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return [.. e.Types.Where(t => t is not null).Cast<Type>()]; }
    }

    void Visit(object v, object? parent, string edge, Queue<object> queue)
    {
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is Type || v is MemberInfo || v is Assembly || v is Pointer) return;
        if (t.Namespace is { } ns && (ns.StartsWith("System.Reflection", StringComparison.Ordinal) || ns.StartsWith("System.Threading", StringComparison.Ordinal))) return;
        if (!_seen.TryAdd(v, (parent, edge))) return;
        queue.Enqueue(v);
    }

    void Expand(object o, Queue<object> queue)
    {
        var t = o.GetType();
        if (t.IsArray)
        {
            var elem = t.GetElementType()!;
            if (elem.IsPrimitive || elem.IsPointer || elem.IsEnum) return;
            int i = 0;
            foreach (var item in (Array)o)
            {
                if (item is not null)
                {
                    if (item.GetType().IsValueType) ExpandStruct(item, o, "[" + i + "]", queue);
                    else Visit(item, o, "[" + i + "]", queue);
                }
                i++;
            }
            return;
        }
        ExpandFields(o, o, "", queue);
    }

    void ExpandStruct(object boxed, object owner, string prefix, Queue<object> queue) => ExpandFields(boxed, owner, prefix + ".", queue);

    void ExpandFields(object o, object owner, string prefix, Queue<object> queue)
    {
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in FieldsOf(t))
            {
                object? v = f.GetValue(o);
                if (v is null) continue;
                if (v.GetType().IsValueType)
                {
                    if (!v.GetType().IsPrimitive && !v.GetType().IsEnum) ExpandStruct(v, owner, prefix + f.Name, queue);
                }
                else Visit(v, owner, prefix + f.Name, queue);
            }
        }
    }

    readonly Dictionary<Type, FieldInfo[]> _fields = [];

    FieldInfo[] FieldsOf(Type t)
    {
        if (!_fields.TryGetValue(t, out var fs))
        {
            fs = [.. t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string))];
            _fields[t] = fs;
        }
        return fs;
    }

    string PathTo(object o)
    {
        var parts = new List<string>();
        object? cur = o;
        while (cur is not null && parts.Count < 40)
        {
            var (parent, edge) = _seen[cur];
            string name = cur is EngineObject e ? $"{cur.GetType().Name}({e.Name}{(e.IsAlive ? "" : ", destroyed")})" : cur.GetType().Name;
            parts.Add(edge + " -> " + name);
            cur = parent;
        }
        parts.Reverse();
        return string.Join("\n  ", parts);
    }
}
