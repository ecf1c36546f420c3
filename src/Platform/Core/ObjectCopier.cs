/*
 * Copies a tree in three passes that share one map from each original object or component to its
 * copy. CopyTree first builds the new objects and components and fills the map, then CopyFields
 * moves the component fields across, and finally each copied component gets its RunOnCopied call.
 * TryCopyValue decides field by field whether a value is shared, redirected through the map,
 * rebuilt or left out.
 */
using System.Collections;
using System.Reflection;

namespace LevelCrossing.Platform;

/// <summary>
/// Copies an object tree. Data fields of components are taken over; references to objects or components
/// inside the copied tree are pointed at their copies, references outside it are kept. Reference fields
/// that are neither data, assets nor scene references keep the value the new component was made with,
/// so caches and run-time state are never shared between copies.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<RuntimeObject, RuntimeObject>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, null, map);
        // Fields wait until the whole tree is in the map; otherwise a reference to a later sibling
        // would not be found there and would still point at the original.
        foreach (var (src, dst) in map)
            if (src is Component sc) CopyFields(sc, (Component)dst, map);
        // A separate loop, so a component told of its copying can already read the copied fields
        // of the others.
        foreach (var (src, dst) in map)
            if (src is Component sc) ((Component)dst).RunOnCopied(sc);
        return root;
    }

    static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<RuntimeObject, RuntimeObject> map)
    {
        var o = new SceneObject(src.Name)
        {
            LocalPosition = src.LocalPosition,
            LocalScale = src.LocalScale,
            LocalEulerAngles = src.LocalEulerAngles,
            Rect = src.Rect?.Clone(),
        };
        o._activeSelf = src._activeSelf;
        SceneTree.Attach(o, parent);
        map[src] = o;
        foreach (var c in src._components)
        {
            // A component skipped here gets no map entry, so copied fields that refer to it keep
            // pointing at the original.
            if (c.IsLive) map[c] = SceneTree.AddComponent(o, c._kind, c._enabled);
        }
        foreach (var ch in src._children)
            if (!ch._destroyed && !ch._destroyQueued) CopyTree(ch, o, map);
        return o;
    }

    static void CopyFields(Component src, Component dst, Dictionary<RuntimeObject, RuntimeObject> map)
    {
        foreach (var f in src._kind.CopiedFields)
        {
            var v = f.GetValue(src);
            // On false the field is not written and keeps what the new component's construction
            // gave it.
            if (TryCopyValue(f.FieldType, v, map, out var copied)) f.SetValue(dst, copied);
        }
    }

    static bool TryCopyValue(Type type, object? v, Dictionary<RuntimeObject, RuntimeObject> map, out object? result)
    {
        result = v;
        // A null List<int> overwrites the copy's list with null, while a null Dictionary<string,
        // int> is not data and leaves the copy's own in place.
        if (v is null) return IsData(type);
        if (v is RuntimeObject ro)
        {
            result = map.TryGetValue(ro, out var mapped) ? mapped : ro;
            return true;
        }
        if (type.IsValueType || v is string) return true;
        if (Assets.IsAssetType(v.GetType())) return true;
        if (v is Array arr)
        {
            var et = arr.GetType().GetElementType()!;
            if (!IsData(et)) return false;
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                // Elements go through the same rules, so an array holding one object inside the
                // tree and one outside gets the first's copy and the second itself.
                TryCopyValue(et, arr.GetValue(i), map, out var e);
                copy.SetValue(e, i);
            }
            result = copy;
            return true;
        }
        if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            if (!IsData(et)) return false;
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
            {
                TryCopyValue(et, item, map, out var e);
                copy.Add(e);
            }
            result = copy;
            return true;
        }
        // Records are not entered in the map: two fields sharing one record end up with two
        // separate copies.
        if (type.IsClass && type.IsDefined(typeof(ContentRecordAttribute), false))
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsDefined(typeof(NotCopiedAttribute), false) && TryCopyValue(f.FieldType, f.GetValue(v), map, out var fv)) f.SetValue(copy, fv);
            result = copy;
            return true;
        }
        return false;
    }

    /// <summary>Types whose values a copy takes over.</summary>
    static bool IsData(Type t)
    {
        if (t.IsValueType || t == typeof(string) || typeof(RuntimeObject).IsAssignableFrom(t) || Assets.IsAssetType(t)) return true;
        // Containers are judged by their innermost element: List<string[]> passes through array to
        // string and is data.
        if (t.IsArray) return IsData(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsData(t.GetGenericArguments()[0]);
        return t.IsClass && t.IsDefined(typeof(ContentRecordAttribute), false);
    }
}
