using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vantor.Platform;

/// <summary>Fields with this mark are not copied by <see cref="Node.Clone(Node, Node?)"/>: the copy starts with the
/// field's default. Use it for runtime state (physics bodies, caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneIgnoreAttribute : Attribute;

/// <summary>
/// Deep copy of a node tree. Nodes and behaviours inside the copied tree are remapped to their copies; anything
/// outside stays as it is. Lists, arrays, dictionaries and sets get a new container (elements remapped, each container copied once);
/// structs have their fields remapped; delegates whose target is a behaviour of the tree, or a lambda capturing
/// something of the tree, are rebound to the copy; other objects are shared.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    public static Node Clone(Node source, Node? parent, Vector3? position, Dictionary<object, object>? map = null)
    {
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyNodes(source, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Behaviour sb) CopyFields(sb, (Behaviour)dst, map);
        foreach (var (src, dst) in map)
            if (src is Behaviour sb2) ((Behaviour)dst).OnCloned(sb2);

        // Placed before it goes live: creation hooks read the spawn position.
        if (position is { } p)
        {
            if (parent == null) copyRoot.LocalPosition = p;
            else
                copyRoot.LocalPosition = Vector3.Transform(p, Node.Inverse(parent.WorldMatrix));
        }
        copyRoot.SetParent(parent, keepWorld: false);
        return copyRoot;
    }

    private static Node CopyNodes(Node src, Dictionary<object, object> map)
    {
        var dst = Node.CreateTemplate(src.Name);
        dst.CopyFlagsFrom(src);
        dst.CopyTransformFrom(src);
        map[src] = dst;
        foreach (var b in src.components)
        {
            if (b.destroyed) continue;
            var copy = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true)!;
            copy.Enabled = b.Enabled;
            copy.Node = dst;
            dst.components.Add(copy);
            map[b] = copy;
        }
        foreach (var child in src.children)
        {
            if (child.destroyed || child.pendingDestroy) continue;
            var c = CopyNodes(child, map);
            c.SetParent(dst, keepWorld: false);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    list.Add(fi);
            f = list.ToArray();
            s_fields[type] = f;
            return f;
        }
    }

    private static void CopyFields(Behaviour src, Behaviour dst, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(src.GetType()))
        {
            if (fi.IsDefined(typeof(CloneIgnoreAttribute), false)) continue;
            var value = fi.GetValue(src);
            fi.SetValue(dst, Remap(value, map));
        }
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Node or Behaviour:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr when arr.Rank == 1:
            {
                // Containers are copied once: two fields sharing a list share the copy, and a list that holds
                // itself does not recurse for ever.
                if (map.TryGetValue(arr, out var done)) return done;
                var type = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(type, arr.Length);
                map[arr] = copy;
                if (type.IsValueType && !NeedsRemap(type)) Array.Copy(arr, copy, arr.Length);
                else for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                if (map.TryGetValue(list, out var done)) return done;
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                map[list] = copy;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            case IDictionary dict when IsGeneric(value, typeof(Dictionary<,>)):
            {
                if (map.TryGetValue(dict, out var done)) return done;
                var type = value.GetType();
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, comparer)!;
                map[dict] = copy;
                foreach (DictionaryEntry e in dict) copy[Remap(e.Key, map)!] = Remap(e.Value, map);
                return copy;
            }
            case IEnumerable set when IsGeneric(value, typeof(HashSet<>)):
            {
                if (map.TryGetValue(set, out var done)) return done;
                var type = value.GetType();
                var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(type.GetGenericArguments()[0]))!;
                foreach (var item in set) items.Add(Remap(item, map));
                var copy = Activator.CreateInstance(type, items, type.GetProperty("Comparer")!.GetValue(value))!;
                map[set] = copy;
                return copy;
            }
            case ValueType when NeedsRemap(value.GetType()):
            {
                // value is a fresh box (read from a field, an array or a list): remap its fields in place.
                foreach (var fi in StructFields(value.GetType()))
                    fi.SetValue(value, Remap(fi.GetValue(value), map));
                return value;
            }
            default:
                return value;
        }
    }

    private static bool IsGeneric(object value, Type definition)
    {
        var t = value.GetType();
        return t.IsGenericType && t.GetGenericTypeDefinition() == definition;
    }

    private static readonly Dictionary<Type, bool> s_needsRemap = new();

    private static FieldInfo[] StructFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

    /// <summary>A struct with fields that can point into the tree (nodes, behaviours, containers, delegates).</summary>
    private static bool NeedsRemap(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsPointer) return false;
        lock (s_needsRemap)
        {
            if (s_needsRemap.TryGetValue(type, out var known)) return known;
            s_needsRemap[type] = false; // a struct cannot contain itself; this only guards odd generic shapes
        }
        bool needs = false;
        foreach (var fi in StructFields(type))
        {
            var ft = fi.FieldType;
            if (ft == typeof(string)) continue;
            if (!ft.IsValueType || (ft != type && NeedsRemap(ft))) { needs = true; break; }
        }
        lock (s_needsRemap) s_needsRemap[type] = needs;
        return needs;
    }

    private static bool IsClosure(Type type) =>
        type.IsClass && type.Name.Contains("DisplayClass") && type.IsDefined(typeof(CompilerGeneratedAttribute), false);

    private static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>A lambda's captured variables: copied when they point into the tree, so the copy's handlers
    /// call the copy; shared otherwise.</summary>
    private static object RemapClosure(object closure, Dictionary<object, object> map)
    {
        if (map.TryGetValue(closure, out var done)) return done;
        object? copy = null;
        foreach (var fi in closure.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var v = fi.GetValue(closure);
            object? nv = v switch
            {
                Node or Behaviour => map.TryGetValue(v, out var m) ? m : v,
                not null when IsClosure(v.GetType()) => RemapClosure(v, map),
                _ => v,
            };
            if (ReferenceEquals(nv, v)) continue;
            copy ??= s_memberwiseClone.Invoke(closure, null)!;
            fi.SetValue(copy, nv);
        }
        var result = copy ?? closure;
        map[closure] = result;
        return result;
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate rebound = part;
            object? newTarget = null;
            if (target != null && !map.TryGetValue(target, out newTarget) && IsClosure(target.GetType()))
                newTarget = RemapClosure(target, map);
            if (newTarget != null && !ReferenceEquals(newTarget, target))
                rebound = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
