using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Authors the items of the ten levels into the gameplay scene: every level's items (inactive until
/// the director shows the current level's), the selected level's goal volume, the player's item
/// manager wired to the grab button, the password note and level 2's rope scene.
/// </summary>
public static class ItemsAuthoring
{
    static readonly Material Gold = new("item gold", new Color(0.95f, 0.78f, 0.3f));
    static readonly Material Paper = new("book cover", new Color(0.45f, 0.16f, 0.12f));
    static readonly Material PaintingCloth = new("painting", new Color(0.3f, 0.42f, 0.35f));
    static readonly Material Glass = new("glass", new Color(0.7f, 0.85f, 0.95f, 0.45f));
    static readonly Material Rope = new("rope", new Color(0.62f, 0.5f, 0.32f));
    static readonly Material Skin = new("hands", new Color(0.86f, 0.68f, 0.56f));
    static readonly Material Sleeve = new("sleeve", new Color(0.16f, 0.18f, 0.26f));
    static readonly Material ChairWood = new("chair wood", new Color(0.32f, 0.2f, 0.12f));

    public static void Build(PuzzleContext ctx) => Build(ctx, ItemsFile.LoadDefault());

    public static void Build(PuzzleContext ctx, ItemsFile data)
    {
        var root = Primitive.Empty("Items", ctx.LevelProps);
        foreach (var l in data.levels)
        {
            if (l.level > ctx.Records.Length) continue;
            ctx.Records[l.level - 1].ItemInLevel = l.items.Select(i => Item(i, root.transform)).ToArray();
            // The scene is built afresh for each level, so only the selected level's goal is needed.
            // Level 3 has none: it ends through its garage volume only.
            if (ctx.Level.Is(l.level) && l.goal is not null) Goal(l, l.goal, root.transform);
        }

        var manager = ctx.Player.AddComponent<PlayerManager>();
        var button = ctx.Hud.Ui.PickObjbtn;
        manager.GrabButton = button;
        if (button.IsAlive())
        {
            button.SetActive(false);
            button.GetComponent<Button>()?.onClick.AddListener(manager.GrabItem);
        }
        manager.ShowPassword = PasswordNote(ctx.Hud.Ui);
        RopeScene(ctx, manager, data.ropeScene, ctx.Level.Is(2));
    }

    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    static readonly Material Steel = new("item steel", new Color(0.75f, 0.77f, 0.8f));
    static readonly Material RedGrip = new("scissor grip", new Color(0.75f, 0.12f, 0.1f));
    static readonly Material Frame = new("painting frame", new Color(0.55f, 0.4f, 0.16f));
    static readonly Material Sky = new("painting sky", new Color(0.25f, 0.3f, 0.45f));
    static readonly Material Dress = new("doll dress", new Color(0.7f, 0.25f, 0.45f));
    static readonly Material Porcelain = new("doll face", new Color(0.95f, 0.9f, 0.85f));
    static readonly Material Lacquer = new("music box", new Color(0.35f, 0.12f, 0.3f));
    static readonly Material Wax = new("candle wax", new Color(0.93f, 0.9f, 0.8f));
    static readonly Material Flame = new("candle flame", new Color(1f, 0.75f, 0.25f));
    static readonly Material Pages = new("book pages", new Color(0.9f, 0.87f, 0.78f));
    static readonly Material Iron = new("main key", new Color(0.3f, 0.3f, 0.32f));

    /// <summary>
    /// An item the player can take: a trigger volume the grab button works in, and a look of its
    /// own standing on the point's surface (the point is where its foot rests).
    /// </summary>
    static GameObject Item(ItemEntry e, Transform parent)
    {
        var go = Primitive.Empty(e.name, parent, V(e.at), new Vector3(0, e.rot, 0));
        Look(e.name, go.transform);
        go.tag = GrabThingsScript.ItemTag;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2.4f, 3f, 2.4f);
        go.AddComponent<GrabThingsScript>();
        Sparkle(go.transform);
        go.SetActive(false);
        return go;
    }

    static void Part(Transform t, PrimitiveType type, Material m, Vector3 at, Vector3 size, Vector3? euler = null)
        => Primitive.Create(type, "Look", m, t, at, size, euler);

    /// <summary>Each item reads at a glance: scissors, a small key, a framed painting, a doll, a music box, a candle, a book, the big iron key.</summary>
    static void Look(string name, Transform t)
    {
        switch (name)
        {
            case ObjectNames.Scissors:
                foreach (var s in new[] { -1f, 1f })
                {
                    Part(t, PrimitiveType.Cube, Steel, new Vector3(s * 0.02f, 0.012f, 0.07f), new Vector3(0.025f, 0.012f, 0.16f), new Vector3(0, s * 8f, 0));
                    Part(t, PrimitiveType.Cylinder, RedGrip, new Vector3(s * 0.04f, 0.012f, -0.05f), new Vector3(0.06f, 0.012f, 0.06f));
                }
                break;
            case PlayerManager.SmallKeyName:
                Part(t, PrimitiveType.Cylinder, Gold, new Vector3(0, 0.01f, -0.05f), new Vector3(0.06f, 0.01f, 0.06f));
                Part(t, PrimitiveType.Cube, Gold, new Vector3(0, 0.01f, 0.03f), new Vector3(0.018f, 0.015f, 0.11f));
                Part(t, PrimitiveType.Cube, Gold, new Vector3(0.015f, 0.01f, 0.07f), new Vector3(0.02f, 0.015f, 0.018f));
                break;
            case PlayerManager.PaintingName:
                // Hangs with its face to +Z of the item (the authored point is on the wall it hangs from).
                Part(t, PrimitiveType.Cube, Frame, new Vector3(0.03f, 0.45f, 0), new Vector3(0.04f, 0.7f, 0.9f));
                Part(t, PrimitiveType.Cube, PaintingCloth, new Vector3(0.055f, 0.4f, 0), new Vector3(0.012f, 0.5f, 0.74f));
                Part(t, PrimitiveType.Cube, Sky, new Vector3(0.056f, 0.58f, 0), new Vector3(0.012f, 0.18f, 0.74f));
                Part(t, PrimitiveType.Cube, Frame, new Vector3(0.06f, 0.42f, 0.1f), new Vector3(0.014f, 0.22f, 0.2f)); // the house in it
                break;
            case ObjectNames.Doll:
                Part(t, PrimitiveType.Cylinder, Dress, new Vector3(0, 0.09f, 0), new Vector3(0.12f, 0.09f, 0.12f));
                Part(t, PrimitiveType.Sphere, Porcelain, new Vector3(0, 0.22f, 0), new Vector3(0.09f));
                Part(t, PrimitiveType.Sphere, Rope, new Vector3(0, 0.25f, -0.01f), new Vector3(0.1f, 0.06f, 0.1f));
                break;
            case ObjectNames.MusicBox:
                Part(t, PrimitiveType.Cube, Lacquer, new Vector3(0, 0.05f, 0), new Vector3(0.2f, 0.1f, 0.14f));
                Part(t, PrimitiveType.Cube, Gold, new Vector3(0, 0.105f, 0), new Vector3(0.21f, 0.012f, 0.15f));
                Part(t, PrimitiveType.Cylinder, Gold, new Vector3(0.11f, 0.05f, 0), new Vector3(0.015f, 0.03f, 0.015f), new Vector3(0, 0, 90));
                break;
            case ObjectNames.Candle:
                Part(t, PrimitiveType.Cylinder, Gold, new Vector3(0, 0.01f, 0), new Vector3(0.12f, 0.01f, 0.12f));
                Part(t, PrimitiveType.Cylinder, Wax, new Vector3(0, 0.11f, 0), new Vector3(0.05f, 0.1f, 0.05f));
                Part(t, PrimitiveType.Sphere, Flame, new Vector3(0, 0.23f, 0), new Vector3(0.025f, 0.045f, 0.025f));
                break;
            case PlayerManager.BookName:
                Part(t, PrimitiveType.Cube, Paper, new Vector3(0, 0.03f, 0), new Vector3(0.25f, 0.06f, 0.32f));
                Part(t, PrimitiveType.Cube, Pages, new Vector3(0.005f, 0.03f, 0), new Vector3(0.245f, 0.045f, 0.3f));
                break;
            case ObjectNames.MainKey:
                Part(t, PrimitiveType.Cylinder, Iron, new Vector3(0, 0.015f, -0.1f), new Vector3(0.1f, 0.015f, 0.1f));
                Part(t, PrimitiveType.Cube, Iron, new Vector3(0, 0.015f, 0.04f), new Vector3(0.03f, 0.03f, 0.22f));
                Part(t, PrimitiveType.Cube, Iron, new Vector3(0.03f, 0.015f, 0.13f), new Vector3(0.05f, 0.03f, 0.03f));
                Part(t, PrimitiveType.Cube, Iron, new Vector3(0.03f, 0.015f, 0.09f), new Vector3(0.04f, 0.03f, 0.025f));
                break;
            default:
                Part(t, PrimitiveType.Cube, Gold, new Vector3(0, 0.09f, 0), new Vector3(0.18f));
                break;
        }
    }

    /// <summary>A small glint on an item that can be taken, lit while the player walks by.</summary>
    static void Sparkle(Transform item)
    {
        var spot = Primitive.Empty("Sparkle", item);
        var box = spot.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(6f, 3f, 6f);
        var glint = Primitive.Empty("Glint", spot.transform, new Vector3(0, 0.2f, 0));
        var ps = glint.AddComponent<ParticleSystem>();
        ps.rate = 14f;
        ps.startLifetime = 0.8f;
        ps.startSize = 0.05f;
        ps.endSize = 0.01f;
        ps.startSpeed = 0.4f;
        ps.spreadAngle = 180f;
        ps.shapeRadius = 0.15f;
        ps.startColor = new Color(1f, 0.95f, 0.6f);
        ps.useUnscaledTime = true;
        glint.SetActive(false);
        spot.AddComponent<ActiveItem>().ActivePartical = glint;
    }

    static void Goal(LevelItems l, float[] at, Transform parent)
    {
        var go = Primitive.Empty(ObjectNames.LevelGoal(l.level), parent, V(at) + new Vector3(0, 1.5f, 0));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3f, 3f, 3f);
        go.AddComponent<LevelCompleteCheck>();
    }

    /// <summary>The painting's password note, authored at scale 0 so that its opening tween grows it.</summary>
    static GameObject PasswordNote(UIManager hud)
    {
        var note = UiKit.Panel(hud, "ShowPassword", Anchor.Centre(760, 160, 0, 130));
        // Child 0 carries the words the painting shows; the heading says where they were found.
        UiKit.Text(note, "Text", "", 26, TextAnchor.MiddleCenter, UiTheme.Bone, Anchor.Stretch(30, 64, 30, 22));
        var title = UiKit.Text(note, "Title", "WRITTEN ON THE BACK OF THE PAINTING", 22, TextAnchor.MiddleCenter, UiTheme.Amber, Anchor.TopStrip(34, 20, 24));
        title.fontStyle = FontStyle.Bold;
        note.raycastTarget = false;
        note.transform.localScale = Vector3.Zero;
        note.gameObject.SetActive(false);
        return note.gameObject;
    }

    /// <summary>
    /// Level 2 starts with the player tied to a chair: the ropes, the glass and the flash stand
    /// around it and the first-person hands hang before the camera until the scene draws them back.
    /// </summary>
    static void RopeScene(PuzzleContext ctx, PlayerManager manager, RopeSceneEntry e, bool shown)
    {
        var cam = ctx.Player.transform.childCount > 0 ? ctx.Player.transform.GetChild(0) : ctx.Player.transform;
        var hands = Primitive.Empty("Hands", cam, new Vector3(0, -0.21f, 0.48f));
        var wrists = new List<GameObject>();
        foreach (var side in new[] { -1f, 1f })
        {
            // A sleeve, the palm, four fingers and a thumb, bound at the wrist while the ropes hold.
            var hand = Primitive.Empty(side < 0 ? "HandLeft" : "HandRight", hands.transform, new Vector3(side * 0.13f, 0, 0), new Vector3(0, -side * 12f, 0));
            Primitive.Create(PrimitiveType.Cylinder, "Sleeve", Sleeve, hand.transform, new Vector3(0, 0, -0.17f), new Vector3(0.075f, 0.09f, 0.075f), new Vector3(90, 0, 0));
            Primitive.Create(PrimitiveType.Cube, "Palm", Skin, hand.transform, Vector3.Zero, new Vector3(0.075f, 0.028f, 0.09f));
            for (var f = 0; f < 4; f++)
                Primitive.Create(PrimitiveType.Cube, "Finger", Skin, hand.transform, new Vector3(-0.027f + f * 0.018f, -0.004f, 0.068f), new Vector3(0.014f, 0.016f, 0.05f - MathF.Abs(f - 1.5f) * 0.006f));
            Primitive.Create(PrimitiveType.Cube, "Thumb", Skin, hand.transform, new Vector3(-side * 0.045f, 0.002f, 0.02f), new Vector3(0.016f, 0.016f, 0.045f), new Vector3(0, side * 35f, 0));
            wrists.Add(hand);
        }
        manager.Hands = hands;
        // Drawn over the world, so a wall or a chest of drawers close by never swallows them.
        hands.SetLayerRecursively(LayerMask.FirstPerson);
        if (!shown) return;

        var at = V(e.chairAt);
        var scene = Primitive.Empty("RopeScene", ctx.LevelProps, at);
        // The chair the player wakes in (seat, back to the north, legs); the player sits in it, so it blocks nothing.
        Primitive.Create(PrimitiveType.Cube, "ChairSeat", ChairWood, scene.transform, new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.06f, 0.55f));
        Primitive.Create(PrimitiveType.Cube, "ChairBack", ChairWood, scene.transform, new Vector3(0, 0.85f, 0.27f), new Vector3(0.55f, 0.75f, 0.05f));
        foreach (var (x, z) in new[] { (-0.24f, -0.24f), (0.24f, -0.24f), (-0.24f, 0.24f), (0.24f, 0.24f) })
            Primitive.Create(PrimitiveType.Cube, "ChairLeg", ChairWood, scene.transform, new Vector3(x, 0.22f, z), new Vector3(0.05f, 0.44f, 0.05f));
        // The ropes: a coil round each wrist, seen in the hands, and one round the chair's back.
        var ropes = wrists.Select((w, i) => Primitive.Create(PrimitiveType.Cylinder, "Rope" + i, Rope, w.transform, new Vector3(0, 0, -0.07f),
            new Vector3(0.095f, 0.018f, 0.095f), new Vector3(90, 0, 0))).ToList();
        hands.SetLayerRecursively(LayerMask.FirstPerson); // the coils round the wrists too
        ropes.Add(Primitive.Create(PrimitiveType.Cube, "Rope2", Rope, scene.transform, new Vector3(0, 0.8f, 0.27f), new Vector3(0.6f, 0.06f, 0.08f)));
        manager.ropes = ropes.ToArray();
        manager.glass = Primitive.Create(PrimitiveType.Sphere, "Glass", Glass, scene.transform, new Vector3(0.45f, 1.05f, -0.55f), new Vector3(0.2f));
        manager.glass.SetActive(false);
        var flash = Primitive.Empty("MagicPartical", scene.transform, new Vector3(0, 0.9f, 0));
        var ps = flash.AddComponent<ParticleSystem>();
        ps.rate = 60f;
        ps.startLifetime = 0.6f;
        ps.startSize = 0.08f;
        ps.startSpeed = 1.2f;
        ps.spreadAngle = 180f;
        ps.startColor = new Color(0.6f, 0.8f, 1f);
        ps.useUnscaledTime = true;
        flash.SetActive(false);
        manager.magicpartical = flash;
    }
}
