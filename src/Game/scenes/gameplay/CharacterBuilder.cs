using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Builds the game's characters from primitives, posed by <see cref="ProceduralPose"/> from their
/// <see cref="Animator"/>. Each faces +Z. Children of the root: 0 "Body" (the posed figure),
/// 1 "Shadow" (a soft blob on the floor), 2 "LookTarget" (the face, where a catch camera looks).
/// </summary>
public static class CharacterBuilder
{
    sealed record Look(Material Legs, Material Shoes, Material Torso, Material Arms, Material Hands, Material Skin,
        Material Hair, Material Eyes, Material Mouth);

    /// <summary>The clown: tall, pale, grinning, glowing red eyes, a striped costume.</summary>
    public static GameObject Clown(string name = "Clown", Transform? parent = null)
    {
        var stripes = new Material("clown-stripes", new Color(1, 1, 1), ProceduralTextures.Stripes(new Color(0.62f, 0.08f, 0.08f), new Color(0.86f, 0.82f, 0.74f)))
            { mainTextureScale = new Vector2(1, 2) };
        var look = new Look(
            Legs: stripes,
            Shoes: new Material("clown-shoes", new Color(0.55f, 0.05f, 0.05f)),
            Torso: stripes,
            Arms: stripes,
            Hands: new Material("clown-gloves", new Color(0.9f, 0.9f, 0.86f)),
            Skin: new Material("clown-face", new Color(0.93f, 0.91f, 0.87f)),
            Hair: new Material("clown-hair", new Color(0.75f, 0.18f, 0.05f)),
            Eyes: new Material("clown-eyes", new Color(0.5f, 0f, 0f)) { emissionColor = new Color(1f, 0.05f, 0.02f) },
            Mouth: new Material("clown-grin", new Color(0.6f, 0.02f, 0.04f)));
        var root = Figure(name, parent, 1.2f, look, out var head, out var torso);

        // The grin: a wide red mouth curling up at the corners, with a row of pale teeth.
        Primitive.Create(PrimitiveType.Cube, "Grin", look.Mouth, head, new Vector3(0, 0.13f, 0.19f), new Vector3(0.2f, 0.045f, 0.04f));
        Primitive.Create(PrimitiveType.Cube, "GrinL", look.Mouth, head, new Vector3(-0.115f, 0.16f, 0.175f), new Vector3(0.07f, 0.035f, 0.04f), new Vector3(0, 0, -35));
        Primitive.Create(PrimitiveType.Cube, "GrinR", look.Mouth, head, new Vector3(0.115f, 0.16f, 0.175f), new Vector3(0.07f, 0.035f, 0.04f), new Vector3(0, 0, 35));
        Primitive.Create(PrimitiveType.Cube, "Teeth", look.Hands, head, new Vector3(0, 0.135f, 0.205f), new Vector3(0.15f, 0.015f, 0.02f));
        Primitive.Create(PrimitiveType.Sphere, "Nose", look.Shoes, head, new Vector3(0, 0.22f, 0.215f), new Vector3(0.085f));
        foreach (var side in new[] { -1f, 1f })
        {
            Primitive.Create(PrimitiveType.Sphere, side < 0 ? "HairL" : "HairR", look.Hair, head, new Vector3(0.2f * side, 0.3f, -0.03f), new Vector3(0.2f, 0.16f, 0.22f));
            Primitive.Create(PrimitiveType.Sphere, side < 0 ? "BrowL" : "BrowR", new Material("clown-brow", new Color(0.08f, 0.05f, 0.05f)), head,
                new Vector3(0.075f * side, 0.35f, 0.175f), new Vector3(0.08f, 0.02f, 0.02f), new Vector3(0, 0, 20 * side));
        }
        // A ruff at the collar and pompom buttons down the front.
        Primitive.Create(PrimitiveType.Cylinder, "Ruff", look.Hands, torso.parent, new Vector3(0, 1.53f, 0), new Vector3(0.6f, 0.035f, 0.48f));
        for (var i = 0; i < 3; i++)
            Primitive.Create(PrimitiveType.Sphere, "Button" + i, look.Shoes, torso.parent, new Vector3(0, 1.42f - i * 0.2f, 0.155f), new Vector3(0.07f));
        return root;
    }

    /// <summary>The friend: a small child figure in a yellow jumper and jeans.</summary>
    public static GameObject Friend(string name = "Friend", Transform? parent = null)
    {
        var look = new Look(
            Legs: new Material("friend-jeans", new Color(0.16f, 0.22f, 0.42f)),
            Shoes: new Material("friend-shoes", new Color(0.12f, 0.1f, 0.1f)),
            Torso: new Material("friend-jumper", new Color(0.85f, 0.65f, 0.12f)),
            Arms: new Material("friend-sleeves", new Color(0.85f, 0.65f, 0.12f)),
            Hands: new Material("friend-hands", new Color(0.86f, 0.66f, 0.52f)),
            Skin: new Material("friend-skin", new Color(0.86f, 0.66f, 0.52f)),
            Hair: new Material("friend-hair", new Color(0.28f, 0.17f, 0.08f)),
            Eyes: new Material("friend-eyes", new Color(0.05f, 0.05f, 0.06f)),
            Mouth: new Material("friend-mouth", new Color(0.5f, 0.2f, 0.18f)));
        var root = Figure(name, parent, 0.62f, look, out var head, out _);
        Primitive.Create(PrimitiveType.Cube, "Mouth", look.Mouth, head, new Vector3(0, 0.14f, 0.19f), new Vector3(0.09f, 0.025f, 0.03f));
        Primitive.Create(PrimitiveType.Sphere, "Fringe", look.Hair, head, new Vector3(0, 0.38f, 0.06f), new Vector3(0.36f, 0.14f, 0.3f));
        return root;
    }

    /// <summary>
    /// A standing figure: legs from the hips, a torso, arms from the shoulders and a head, with the
    /// body's proportions scaled by <paramref name="size"/> (1 is about 1.75 units tall).
    /// </summary>
    static GameObject Figure(string name, Transform? parent, float size, Look look, out Transform head, out Transform torso)
    {
        var root = Primitive.Empty(name, parent);
        var anim = root.AddComponent<Animator>();
        root.AddComponent<ProceduralPose>();
        anim.Play("idle");

        var body = Primitive.Empty(ProceduralPose.BodyName, root.transform).transform;
        body.localScale = new Vector3(size);
        var shadowMat = new Material("shadow", new Color(0, 0, 0, 0.55f));
        Primitive.Create(PrimitiveType.Cylinder, "Shadow", shadowMat, root.transform, new Vector3(0, 0.01f, 0), new Vector3(0.75f * size, 0.004f, 0.6f * size));
        Primitive.Empty("LookTarget", root.transform, new Vector3(0, 1.75f * size, 0.1f * size));

        foreach (var side in new[] { -1f, 1f })
        {
            var leg = Primitive.Empty(side < 0 ? ProceduralPose.LegLName : ProceduralPose.LegRName, body, new Vector3(0.13f * side, 0.88f, 0)).transform;
            Primitive.Create(PrimitiveType.Capsule, "Thigh", look.Legs, leg, new Vector3(0, -0.42f, 0), new Vector3(0.17f, 0.42f, 0.17f));
            Primitive.Create(PrimitiveType.Sphere, "Shoe", look.Shoes, leg, new Vector3(0, -0.84f, 0.07f), new Vector3(0.17f, 0.1f, 0.3f));

            var arm = Primitive.Empty(side < 0 ? ProceduralPose.ArmLName : ProceduralPose.ArmRName, body, new Vector3(0.3f * side, 1.45f, 0)).transform;
            Primitive.Create(PrimitiveType.Capsule, "Sleeve", look.Arms, arm, new Vector3(0, -0.3f, 0), new Vector3(0.12f, 0.32f, 0.12f));
            Primitive.Create(PrimitiveType.Sphere, "Hand", look.Hands, arm, new Vector3(0, -0.64f, 0), new Vector3(0.12f));
        }
        torso = Primitive.Create(PrimitiveType.Capsule, ProceduralPose.TorsoName, look.Torso, body, new Vector3(0, 1.2f, 0), new Vector3(0.46f, 0.36f, 0.3f)).transform;
        head = Primitive.Empty(ProceduralPose.HeadName, body, new Vector3(0, 1.5f, 0)).transform;
        Primitive.Create(PrimitiveType.Sphere, "Skull", look.Skin, head, new Vector3(0, 0.22f, 0), new Vector3(0.36f, 0.42f, 0.36f));
        foreach (var side in new[] { -1f, 1f })
            Primitive.Create(PrimitiveType.Sphere, side < 0 ? "EyeL" : "EyeR", look.Eyes, head, new Vector3(0.075f * side, 0.28f, 0.16f), new Vector3(0.055f, 0.045f, 0.04f));
        return root;
    }
}
