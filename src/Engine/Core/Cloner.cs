using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FarmFactory.Engine;

/// <summary>Marks a field that instantiate leaves at its constructor default instead of copying.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }

/// <summary>
/// Deep copy of an object tree for instantiate. Per field: values and strings are copied; references to objects
/// and components inside the copied tree point at their copies, others (assets, outside objects) are kept;
/// lists, arrays, dictionaries and hash sets are copied element by element; delegates bound to copied components are re-bound;
/// other plain classes are copied deeply (each once, so shared data stays shared inside the copy).
/// </summary>
internal static class Cloner
{
    static readonly Dictionary<Type, CopyPlan> s_fields = new();

    public static SceneObject Clone(World world, SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        if (template.destroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object {template.Name}");
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        world.Suspend();
        try
        {
            var scene = parent?.Object.scene ?? world.SceneManager.ActiveScene;
            var root = CreateShell(template, scene, map);
            CopyAllFields(template, map);

            var t = root.Transform;
            if (parent != null)
            {
                if (worldPositionStays)
                {
                    // The copy starts where the template is in its own world, size included, then keeps that.
                    var src = template.Transform;
                    t.Position = src.Position; t.Rotation = src.Rotation; t.LocalScale = src.LossyScale;
                }
                t.SetParent(parent, worldPositionStays);
            }
            if (position.HasValue) t.Position = position.Value;
            if (rotation.HasValue) t.Rotation = rotation.Value;
            return root;
        }
        finally { world.Resume(); }
    }

    static SceneObject CreateShell(SceneObject src, Scene scene, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, scene, false) { Tag = src.Tag, Layer = src.Layer };
        dst.activeSelf = src.activeSelf;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var st = src.Transform; var dt = dst.Transform;
        dt.LocalPosition = st.LocalPosition; dt.LocalRotation = st.LocalRotation; dt.LocalScale = st.LocalScale;
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            map[c] = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
        }
        foreach (var child in src.Transform.children)
        {
            if (child.Object.destroyed) continue;
            var cc = CreateShell(child.Object, scene, map);
            cc.Transform.SetParent(dt, false);
        }
        return dst;
    }

    static void CopyAllFields(SceneObject src, Dictionary<object, object> map)
    {
        var dst = (SceneObject)map[src];
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            if (c.destroyed) continue;
            var copy = (Component)map[c];
            CopyFields(c, copy, map);
            dst.AddComponent(copy);
        }
        foreach (var child in src.Transform.children)
            if (!child.Object.destroyed) CopyAllFields(child.Object, map);
    }

    // What a copy of a type needs, worked out once per type: reading attributes and constructors on every copy
    // was most of an instantiate's time.
    sealed record CopyPlan(FieldInfo[] Fields, bool HasDefaultConstructor);

    static CopyPlan PlanOf(Type t)
    {
        if (s_fields.TryGetValue(t, out var plan)) return plan;
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(object); cur = cur.BaseType)
        {
            if (cur == typeof(EngineObject) || cur == typeof(Component)) break;
            foreach (var fi in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Engine state of a behaviour starts fresh in the copy; only its enabled flag is designer data.
                if (fi.DeclaringType == typeof(Behaviour) && fi.Name != "_enabled") continue;
                if (fi.IsDefined(typeof(NotClonedAttribute)) || fi.IsDefined(typeof(NonSerializedAttribute))) continue;
                list.Add(fi);
            }
        }
        bool hasDefault = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
        plan = new CopyPlan(list.ToArray(), hasDefault);
        s_fields[t] = plan;
        return plan;
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var fi in PlanOf(src.GetType()).Fields)
            fi.SetValue(dst, CopyValue(fi.GetValue(src), map));
    }

    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum || v is string || v is Type) return v;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (type.IsValueType)
        {
            // Structs may hold references (a list of references inside a record struct); copy their fields too.
            if (!HasReferenceFields(type)) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            CopyFields(v, boxed, map);
            return boxed;
        }
        if (v is EngineObject) return v;          // outside the copied tree, or an asset: kept
        if (v is Delegate d) return RebindDelegate(d, map);
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[v] = copy;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var src = (IDictionary)v;
            var copy = (IDictionary)Activator.CreateInstance(type, ComparerOf(type, v))!;
            map[v] = copy;
            foreach (DictionaryEntry e in src) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type, ComparerOf(type, v))!;
            map[v] = copy;
            var add = type.GetMethod(nameof(HashSet<int>.Add))!;
            foreach (var item in (IEnumerable)v) add.Invoke(copy, [CopyValue(item, map)]);
            return copy;
        }
        if (type.Namespace != null && type.Namespace.StartsWith("System", StringComparison.Ordinal)) return v;
        if (v is IShared) return v;
        var obj = PlanOf(type).HasDefaultConstructor
            ? Activator.CreateInstance(type, nonPublic: true)!
            : RuntimeHelpers.GetUninitializedObject(type);
        map[v] = obj;
        CopyFields(v, obj, map);
        return obj;
    }

    // A keyed collection keeps its comparer (case-insensitive names and the like) in the copy.
    static object? ComparerOf(Type type, object collection) => type.GetProperty("Comparer")!.GetValue(collection);

    static readonly Dictionary<Type, bool> s_structRefs = new();

    static bool HasReferenceFields(Type t)
    {
        if (s_structRefs.TryGetValue(t, out var b)) return b;
        s_structRefs[t] = false; // guards recursive struct layouts
        b = false;
        foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = fi.FieldType;
            if (!ft.IsValueType || (!ft.IsPrimitive && !ft.IsEnum && HasReferenceFields(ft))) { b = true; break; }
        }
        s_structRefs[t] = b;
        return b;
    }

    static Delegate? RebindDelegate(Delegate d, Dictionary<object, object> map)
    {
        var list = d.GetInvocationList();
        Delegate? result = null;
        foreach (var single in list)
        {
            var target = single.Target;
            Delegate part = single;
            if (target != null && map.TryGetValue(target, out var newTarget))
                part = Delegate.CreateDelegate(single.GetType(), newTarget, single.Method);
            result = Delegate.Combine(result, part);
        }
        return result;
    }
}

/// <summary>Plain data that instantiate shares between the template and its copies instead of copying.</summary>
public interface IShared { }
