/*
 * Builds a GameObject in whatever Engine.Current is at the call, under the given parent, then
 * places it through local transform values; Create also attaches and fills in a MeshRenderer,
 * while Empty stops at the transform.
 */
using System.Numerics;

namespace Marbleton.Platform;

/// <summary>Builds scene objects that show a primitive, as an editor's "create primitive" would.</summary>
public static class Primitive
{
    public static GameObject Create(PrimitiveType type, string name, Material material, Transform? parent = null,
        Vector3 localPosition = default, Vector3? localScale = null, Vector3? localEuler = null, bool isStatic = false)
    {
        var go = new GameObject(Engine.Current, name, parent);
        go.transform.localPosition = localPosition;
        // Null means "not given": a default Vector3 is (0, 0, 0), which would flatten the mesh to
        // a point, so an omitted scale leaves the transform's own untouched.
        if (localScale is { } s) go.transform.localScale = s;
        if (localEuler is { } e) go.transform.localEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.material = material;
        r.isStatic = isStatic;
        return go;
    }

    /// <summary>An empty object under a parent, for pivots and groups.</summary>
    public static GameObject Empty(string name, Transform? parent = null, Vector3 localPosition = default, Vector3? localEuler = null)
    {
        var go = new GameObject(Engine.Current, name, parent);
        go.transform.localPosition = localPosition;
        if (localEuler is { } e) go.transform.localEulerAngles = e;
        return go;
    }
}
