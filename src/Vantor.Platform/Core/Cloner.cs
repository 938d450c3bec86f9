using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Vantor.Platform;

/// <summary>Fields with this mark are not copied by <see cref="Node.Clone(Node, Node?)"/>: the copy starts with the
/// field's default. Use it for runtime state (physics bodies, caches, handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneIgnoreAttribute : Attribute;

/// <summary>
/// Deep copy of a node tree. Nodes and behaviours inside the copied tree are remapped to their copies; anything
/// outside stays as it is. Lists and arrays get a new container (elements remapped); delegates whose target is a
/// behaviour of the tree are rebound to the copy; other objects are shared.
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

        if (parent != null) copyRoot.SetParent(parent, keepWorld: false);
        else copyRoot.SetParent(null, keepWorld: false);
        if (position is { } p) copyRoot.Position = p;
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
                var type = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(type, arr.Length);
                if (type.IsValueType) Array.Copy(arr, copy, arr.Length);
                else for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate rebound = part;
            if (target != null && map.TryGetValue(target, out var newTarget))
                rebound = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }
}
