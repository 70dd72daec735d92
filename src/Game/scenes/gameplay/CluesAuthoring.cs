using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Authors the clue props of the selected level (the scene is built afresh per level): a look box
/// over the hall clock's face where the clock's time is the clue, and paper notes pinned to walls.
/// </summary>
public static class CluesAuthoring
{
    static readonly Material Paper = new("note paper", new Color(0.88f, 0.84f, 0.72f));
    static readonly Material Ink = new("note ink", new Color(0.18f, 0.16f, 0.2f));
    static readonly Material Pin = new("note pin", new Color(0.8f, 0.12f, 0.1f));

    public static void Build(PuzzleContext ctx) => Build(ctx, ClueFile.LoadDefault());

    public static void Build(PuzzleContext ctx, ClueFile data)
    {
        var root = Primitive.Empty("Clues", ctx.LevelProps);
        foreach (var c in data.OnLevel(ctx.Level.Number)) Clue(c, root.transform);
    }

    static GameObject Clue(ClueEntry c, Transform parent)
    {
        var at = new Vector3(c.at[0], c.at[1], c.at[2]);
        GameObject go;
        if (c.prop == "clockface")
        {
            // The clock stands on every level; on this one its face is worth a look.
            go = Primitive.Empty(c.id, parent, at, new Vector3(0, c.rot, 0));
            go.AddComponent<BoxCollider>().size = new Vector3(0.42f, 0.42f, 0.06f);
        }
        else
        {
            go = Primitive.Create(PrimitiveType.Cube, c.id, Paper, parent, at, new Vector3(0.24f, 0.3f, 0.01f), new Vector3(0, c.rot, 0));
            go.AddComponent<BoxCollider>();
            // Lines of handwriting and the pin that holds it, on the face that looks into the room.
            for (var i = 0; i < 4; i++)
                Primitive.Create(PrimitiveType.Cube, "Line", Ink, go.transform, new Vector3(-0.05f * (i % 2), 0.25f - i * 0.16f, 0.6f), new Vector3(0.7f - 0.15f * (i % 2), 0.03f, 0.2f));
            Primitive.Create(PrimitiveType.Sphere, "Pin", Pin, go.transform, new Vector3(0, 0.42f, 1.2f), new Vector3(0.12f, 0.1f, 2f));
        }
        go.layer = LayerMask.Interactable;
        var note = go.AddComponent<ClueNote>();
        note.Id = c.id;
        note.Kind = c.kind;
        note.Text = c.text;
        return go;
    }
}
