/*
 * Copies a game object with its components and children, then rewires the copies so that they
 * refer to each other instead of to the template. Instantiate drives three passes in a fixed
 * order: CloneTree builds the inactive copies and fills a map from each source to its copy,
 * RemapFields uses that finished map to redirect fields, and ActivateTree starts the lifecycle.
 * Field lists found by reflection are cached per type and shared by all calls.
 */
using System.Collections;
using System.Reflection;

namespace Marbleton.Platform;

/// <summary>
/// Clones a subtree as a template: objects, components and their field values. References that
/// point inside the template are moved to the matching clone; references outside stay shared.
/// </summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        var sourceGo = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate {original.GetType().Name}"),
        };
        if (sourceGo.destroyed) throw new InvalidOperationException($"cannot instantiate destroyed object {sourceGo.name}");
        // Keys are compared by identity, so an equality defined on engine objects cannot merge or
        // miss entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var engine = sourceGo.engine;
        var pairs = new List<(Component src, Component dst)>();
        var clone = CloneTree(engine, sourceGo, parent, map, pairs, isRoot: true);
        // Waits for the whole tree, because a field on the root may point to a child that is
        // cloned last.
        foreach (var (src, dst) in pairs) RemapFields(dst, map);
        // A clone with no parent is treated as if its parent were active.
        clone.RecomputeHierarchyFlags(clone.transform.parent?.gameObject.activeInHierarchy ?? true);
        // Lifecycle runs after every field is in place, as for authored objects.
        if (clone.IsLive) ActivateTree(engine, clone);
        return original is GameObject ? (T)(EngineObject)clone : (T)map[original];
    }

    static void ActivateTree(Engine engine, GameObject go)
    {
        // Parents are activated before their children; the child list is copied because game code
        // woken here may change it.
        if (go.activeInHierarchy) engine.Lifecycle.Activated(go);
        foreach (var c in go.transform.children.ToArray()) ActivateTree(engine, c.gameObject);
    }

    static GameObject CloneTree(Engine engine, GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        // Build inactive so that nothing wakes before the whole tree exists.
        var dst = new GameObject(engine, isRoot ? src.name + "(Clone)" : src.name, parent ?? (isRoot ? null : null));
        dst.SuspendForClone();
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.tag = src.tag;
        dst.layer = src.layer;
        dst.transform.localPosition = src.transform.localPosition;
        dst.transform.localRotation = src.transform.localRotation;
        dst.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            // This copy is shallow: its reference fields still hold the template's objects until
            // ResetAfterClone or RemapFields replaces them.
            var copy = c.CloneRaw();
            copy.owner = dst;
            // The template may have woken already; the copy must go through its own first wake.
            copy.awoken = false;
            copy.destroyed = false;
            copy.destroyQueued = false;
            copy.ResetAfterClone();
            dst.components.Add(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.transform.children.ToArray())
            CloneTree(engine, child.gameObject, dst.transform, map, pairs, isRoot: false);
        dst.ResumeAfterClone(src.activeSelf);
        return dst;
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // Reflection does not return a base class's private fields, so each level is read
            // separately. Stopping at Component keeps owner, set in CloneTree, out of the
            // remapping.
            for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
                list.AddRange(ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            // Read-only fields are skipped unless they hold a UI event, which would otherwise stay
            // shared with the template.
            return fieldCache[t] = list.Where(x => !x.IsInitOnly || IsEventType(x.FieldType)).ToArray();
        }
    }

    static bool IsEventType(Type t) => t == typeof(UiEvent) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(UiEvent<>));

    /// <summary>
    /// Values that match no case stay as the shallow copy left them, including references to
    /// objects outside the template.
    /// </summary>
    static void RemapFields(Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(dst.GetType()))
        {
            var v = f.GetValue(dst);
            switch (v)
            {
                case null: break;
                case UiEvent ev:
                    f.SetValue(dst, ev.Copy());
                    break;
                // The type argument is known only at run time, so Copy is looked up by name and
                // must remain a non-public instance method.
                case object gev when IsEventType(gev.GetType()):
                    f.SetValue(dst, gev.GetType().GetMethod("Copy", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(gev, null));
                    break;
                case EngineObject eo when map.TryGetValue(eo, out var m):
                    f.SetValue(dst, m);
                    break;
                // The array is copied even if nothing in it maps: [inside, outside] becomes [clone
                // of inside, outside], and the template's array is untouched.
                case Array arr when typeof(EngineObject).IsAssignableFrom(arr.GetType().GetElementType()):
                    var na = (Array)arr.Clone();
                    for (var i = 0; i < na.Length; i++)
                        if (na.GetValue(i) is EngineObject e && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                    f.SetValue(dst, na);
                    break;
                // Only List itself matches, not classes derived from it; order and null entries
                // are kept.
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>)
                                     && typeof(EngineObject).IsAssignableFrom(v.GetType().GetGenericArguments()[0]):
                    var nl = (IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) nl.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    f.SetValue(dst, nl);
                    break;
            }
        }
    }
}
