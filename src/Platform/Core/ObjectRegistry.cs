/*
 * Keeps the engine's game objects in creation order and answers lookups by name, path, tag and
 * component type. Register appends to the main list and the tag index and hands out a rising order
 * number; Retag and Unregister keep the index in step. Destroyed objects leave the tag index at
 * once but stay in the main list until Compact runs, so walks over that list must test the
 * destroyed flag.
 */
namespace Marbleton.Platform;

/// <summary>Every live object in authored (creation) order, with a tag index for FindWithTag.</summary>
internal sealed class ObjectRegistry
{
    readonly List<GameObject> all = new();
    readonly Dictionary<string, List<GameObject>> byTag = new();
    long nextOrder;
    int removedSinceCompact;

    public long Register(GameObject go)
    {
        all.Add(go);
        Index(go, go.tag);
        // Numbers only rise, so appending keeps both lists sorted by order.
        return nextOrder++;
    }

    void Index(GameObject go, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        list.Add(go);
    }

    public void Retag(GameObject go, string oldTag)
    {
        if (byTag.TryGetValue(oldTag, out var list)) list.Remove(go);
        // go.tag must already hold the new tag when this is called.
        Index(go, go.tag);
        // The list was sorted before the append, so comparing with the neighbour is enough. Orders
        // 2, 7 plus a retagged 5 give 2, 7, 5 and trigger the sort.
        if (byTag.TryGetValue(go.tag, out var l) && l.Count > 1 && l[^2].order > go.order)
            l.Sort((a, b) => a.order.CompareTo(b.order));
    }

    public void Unregister(GameObject go)
    {
        removedSinceCompact++;
        if (byTag.TryGetValue(go.tag, out var list)) list.Remove(go);
        // Removal from the main list is batched, since each pass scans all of it; the 257th
        // removal triggers one. Compact goes by the destroyed flag, so an unflagged object would
        // stay.
        if (removedSinceCompact > 256) Compact();
    }

    void Compact()
    {
        all.RemoveAll(g => g.destroyed);
        removedSinceCompact = 0;
    }

    /// <summary>
    /// Reading this modifies the list, so it must not happen inside a foreach over it.
    /// </summary>
    public int LiveCount { get { Compact(); return all.Count; } }

    public IEnumerable<GameObject> All
    {
        // Indexing, unlike foreach, tolerates objects being registered during the walk, and
        // reaches them too.
        get { for (var i = 0; i < all.Count; i++) if (!all[i].destroyed) yield return all[i]; }
    }

    public GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "/Canvas/Panel/OK" splits into the root "Canvas" and the remainder "Panel/OK". If
            // one root lacks the remainder, the next root of that name is tried.
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var go in all)
                if (!go.destroyed && go.transform.parent is null && go.name == parts[0] && go.activeInHierarchy && go.scene.isLive)
                {
                    var t = go.transform.Find(parts[1]);
                    if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var go in all)
            if (!go.destroyed && go.name == name && go.activeInHierarchy && go.scene.isLive) return go;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var go in list) if (!go.destroyed && go.activeInHierarchy && go.scene.isLive) return go;
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return Array.Empty<GameObject>();
        // The array is a snapshot, so callers may retag or destroy objects while walking it.
        return list.Where(go => !go.destroyed && go.activeInHierarchy && go.scene.isLive).ToArray();
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var go in all)
        {
            if (go.destroyed || !go.activeInHierarchy || !go.scene.isLive) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
