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

    /// <summary>The clown's height, from its soles to the top of its hair.</summary>
    public const float ClownHeight = 2.36f;
    /// <summary>Where its face is, above its feet and ahead of its pivot: child 2, where the catch camera looks.</summary>
    public static readonly Vector3 ClownFace = new(0, 2.12f, 0.16f);
    /// <summary>The face point in the clown's head, the same spot as <see cref="ClownFace"/> in the rest pose.</summary>
    public static readonly Vector3 ClownFaceInHead = new(0, 0.26f, 0.16f);

    /// <summary>
    /// The clown: long limbs that bend at knee and elbow, big gloved hands with long fingers, great
    /// red shoes, a round belly in a striped and patched suit, a pleated ruff; a painted face with
    /// dark sockets and small pupils that shine, a red nose, a row of sharp teeth in a slit of a
    /// mouth inside a grin painted far wider, and tufts of red hair about a bald crown.
    /// </summary>
    public static GameObject Clown(string name = "Clown", Transform? parent = null)
    {
        var cloth = ClownTextures.Cloth;
        var suit = new Material("clown-suit", Color.white, cloth);
        var belly = new Material("clown-belly", Color.white, cloth) { mainTextureScale = new Vector2(2, 1) };
        var sleeve = new Material("clown-sleeve", Color.white, cloth) { mainTextureScale = new Vector2(1, 0.5f) };
        var skin = new Material("clown-face", Color.white, ClownTextures.Face);
        var neck = new Material("clown-neck", new Color(0.86f, 0.83f, 0.79f));
        var shoes = new Material("clown-shoes", new Color(0.62f, 0.05f, 0.06f));
        var gloves = new Material("clown-gloves", new Color(0.9f, 0.88f, 0.82f));
        var ruffWhite = new Material("clown-ruff", new Color(0.9f, 0.88f, 0.84f));
        var ruffRed = new Material("clown-ruff-red", new Color(0.66f, 0.07f, 0.08f));
        var nose = new Material("clown-nose", new Color(0.78f, 0.04f, 0.05f));
        var hairA = new Material("clown-hair", new Color(0.82f, 0.24f, 0.05f));
        var hairB = new Material("clown-hair-dark", new Color(0.62f, 0.14f, 0.04f));
        var socket = new Material("clown-socket", new Color(0.02f, 0.015f, 0.02f));
        var mouth = new Material("clown-mouth", new Color(0.12f, 0.01f, 0.02f));
        var teeth = new Material("clown-teeth", new Color(0.86f, 0.82f, 0.64f));
        var pompom = new Material("clown-pompom", new Color(0.15f, 0.3f, 0.55f));
        // Small pupils with a light of their own: they shine out of the dark sockets (brighter in a beam, see EyeShine).
        var eyes = new Material("clown-eyes", new Color(1f, 0.95f, 0.75f)) { emissionColor = new Color(0.45f, 0.42f, 0.28f) };

        var root = Rig(name, parent, ClownFace, 0.85f, out var body);
        GameObject Part(PrimitiveType type, string part, Material m, Transform under, Vector3 at, Vector3 size, Vector3? euler = null, bool small = false)
        {
            var go = Primitive.Create(type, part, m, under, at, size, euler);
            if (small) go.GetComponent<MeshRenderer>()!.lowDetail = true;
            return go;
        }

        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0;
            // Long legs in baggy trousers, a frill at each ankle, shoes longer than a forearm.
            var leg = Primitive.Empty(left ? ProceduralPose.LegLName : ProceduralPose.LegRName, body, new Vector3(0.15f * side, 1.02f, 0)).transform;
            Part(PrimitiveType.Capsule, "Thigh", suit, leg, new Vector3(0, -0.25f, 0), new Vector3(0.21f, 0.27f, 0.21f));
            var shin = Primitive.Empty(left ? ProceduralPose.ShinLName : ProceduralPose.ShinRName, leg, new Vector3(0, -0.5f, 0)).transform;
            Part(PrimitiveType.Capsule, "Shin", suit, shin, new Vector3(0, -0.22f, 0), new Vector3(0.17f, 0.24f, 0.17f), small: true);
            Part(PrimitiveType.Cylinder, "Frill", ruffWhite, shin, new Vector3(0, -0.38f, 0), new Vector3(0.26f, 0.025f, 0.26f), small: true);
            Part(PrimitiveType.Sphere, "Shoe", shoes, shin, new Vector3(0, -0.45f, 0.13f), new Vector3(0.23f, 0.13f, 0.48f));
        }

        var torso = Primitive.Empty(ProceduralPose.TorsoName, body, new Vector3(0, 1.02f, 0)).transform;
        Part(PrimitiveType.Sphere, "Belly", belly, torso, new Vector3(0, 0.38f, 0.04f), new Vector3(0.64f, 0.66f, 0.56f));
        Part(PrimitiveType.Capsule, "Chest", suit, torso, new Vector3(0, 0.64f, -0.02f), new Vector3(0.48f, 0.17f, 0.36f));
        for (var i = 0; i < 3; i++)
        {
            var y = 0.55f - i * 0.17f;
            var dy = (y - 0.38f) / 0.33f;
            var z = 0.04f + 0.28f * MathF.Sqrt(MathF.Max(0, 1 - dy * dy));
            Part(PrimitiveType.Sphere, "Pompom" + i, pompom, torso, new Vector3(0, y, z + 0.01f), new Vector3(0.085f), small: true);
        }
        // The ruff: pleats round the neck, white and red by turns, standing up round the jaw.
        const int Pleats = 12;
        for (var i = 0; i < Pleats; i++)
        {
            var a = i * 360f / Pleats;
            var dir = new Vector3(MathF.Sin(a * MathX.Deg2Rad), 0, MathF.Cos(a * MathX.Deg2Rad));
            Part(PrimitiveType.Sphere, "Pleat" + i, i % 2 == 0 ? ruffWhite : ruffRed, torso, new Vector3(0, 0.85f, -0.01f) + dir * 0.19f,
                new Vector3(0.17f, 0.08f, 0.12f), new Vector3(-22, a + 90, 0), small: true);
        }

        // Long arms: the hands hang by the knees.
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var arm = Primitive.Empty(i == 0 ? ProceduralPose.ArmLName : ProceduralPose.ArmRName, torso, new Vector3(0.29f * side, 0.74f, 0)).transform;
            Part(PrimitiveType.Capsule, "UpperArm", sleeve, arm, new Vector3(0, -0.2f, 0), new Vector3(0.15f, 0.23f, 0.15f));
            var fore = Primitive.Empty(i == 0 ? ProceduralPose.ForearmLName : ProceduralPose.ForearmRName, arm, new Vector3(0, -0.42f, 0)).transform;
            Part(PrimitiveType.Capsule, "Forearm", sleeve, fore, new Vector3(0, -0.19f, 0), new Vector3(0.13f, 0.21f, 0.13f), small: true);
            Part(PrimitiveType.Cylinder, "Cuff", ruffWhite, fore, new Vector3(0, -0.36f, 0), new Vector3(0.19f, 0.022f, 0.19f), small: true);
            // A big glove: the palm, three long fingers and a thumb, curled a little.
            Part(PrimitiveType.Sphere, "Glove", gloves, fore, new Vector3(0, -0.47f, 0.01f), new Vector3(0.18f, 0.2f, 0.12f));
            for (var f = 0; f < 3; f++)
                Part(PrimitiveType.Capsule, "Finger" + f, gloves, fore, new Vector3((f - 1) * 0.05f, -0.62f, 0.03f),
                    new Vector3(0.05f, 0.08f, 0.05f), new Vector3(-18, 0, (f - 1) * 8), small: true);
            Part(PrimitiveType.Capsule, "Thumb", gloves, fore, new Vector3(-0.07f * side, -0.5f, 0.06f),
                new Vector3(0.05f, 0.065f, 0.05f), new Vector3(-40, 0, 35 * side), small: true);
        }

        var head = Primitive.Empty(ProceduralPose.HeadName, torso, new Vector3(0, 0.84f, 0)).transform;
        Part(PrimitiveType.Cylinder, "Neck", neck, head, new Vector3(0, 0.02f, 0), new Vector3(0.13f, 0.05f, 0.13f), small: true);
        // Turned half round so the sphere's seam is at the back and the painted face (u = 0.5) in front.
        Part(PrimitiveType.Sphere, "Skull", skin, head, new Vector3(0, 0.25f, 0), new Vector3(0.38f, 0.44f, 0.4f), new Vector3(0, 180, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            var left = side < 0;
            Part(PrimitiveType.Sphere, left ? "SocketL" : "SocketR", socket, head, new Vector3(0.078f * side, 0.29f, 0.166f), new Vector3(0.1f, 0.085f, 0.06f), small: true);
            Part(PrimitiveType.Sphere, left ? "EyeL" : "EyeR", eyes, head, new Vector3(0.074f * side, 0.287f, 0.196f), new Vector3(0.028f), small: true);
            // Tufts of hair over the ears, wild; the crown is bald.
            Part(PrimitiveType.Sphere, left ? "TuftL" : "TuftR", hairA, head, new Vector3(0.2f * side, 0.3f, -0.02f), new Vector3(0.15f, 0.14f, 0.18f), small: true);
            Part(PrimitiveType.Sphere, left ? "TuftLowL" : "TuftLowR", hairB, head, new Vector3(0.21f * side, 0.19f, -0.07f), new Vector3(0.13f, 0.13f, 0.15f), small: true);
            Part(PrimitiveType.Sphere, left ? "TuftHighL" : "TuftHighR", hairB, head, new Vector3(0.17f * side, 0.4f, -0.08f), new Vector3(0.12f, 0.11f, 0.14f), small: true);
            Part(PrimitiveType.Sphere, left ? "TuftBackL" : "TuftBackR", hairA, head, new Vector3(0.14f * side, 0.3f, -0.16f), new Vector3(0.14f, 0.13f, 0.12f), small: true);
        }
        Part(PrimitiveType.Sphere, "Nose", nose, head, new Vector3(0, 0.215f, 0.212f), new Vector3(0.1f));
        // The real mouth, a dark gap, with a row of small sharp teeth along its top and a few at the bottom.
        Part(PrimitiveType.Sphere, "Mouth", mouth, head, new Vector3(0, 0.118f, 0.15f), new Vector3(0.17f, 0.06f, 0.05f), small: true);
        for (var i = 0; i < 9; i++)
        {
            var x = (i - 4) * 0.016f;
            Part(PrimitiveType.Cube, "Tooth" + i, teeth, head, new Vector3(x, 0.14f, MouthFront(x) + 0.002f), new Vector3(0.015f, 0.015f, 0.008f),
                new Vector3(0, 0, 45));
        }
        for (var i = 0; i < 4; i++)
        {
            var x = (i - 1.5f) * 0.022f;
            Part(PrimitiveType.Cube, "LowTooth" + i, teeth, head, new Vector3(x, 0.097f, MouthFront(x)), new Vector3(0.012f, 0.012f, 0.008f),
                new Vector3(0, 0, 45));
        }
        return root;
    }

    /// <summary>How far forward the front of the clown's mouth is, across it.</summary>
    static float MouthFront(float x) => 0.15f + 0.025f * MathF.Sqrt(MathF.Max(0, 1 - x * x / (0.085f * 0.085f)));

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
    /// The figure's root, facing +Z, with its animator and pose: child 0 "Body" (the pose root,
    /// scaled by <paramref name="size"/>), child 1 "Shadow" (a soft blob on the floor, as wide as
    /// <paramref name="shadow"/>), child 2 "LookTarget" at <paramref name="face"/>.
    /// </summary>
    static GameObject Rig(string name, Transform? parent, Vector3 face, float shadow, out Transform body, float size = 1f)
    {
        var root = Primitive.Empty(name, parent);
        var anim = root.AddComponent<Animator>();
        root.AddComponent<ProceduralPose>();
        anim.Play("idle");

        body = Primitive.Empty(ProceduralPose.BodyName, root.transform).transform;
        body.localScale = new Vector3(size);
        var shadowMat = new Material("shadow", new Color(0, 0, 0, 0.55f));
        Primitive.Create(PrimitiveType.Cylinder, "Shadow", shadowMat, root.transform, new Vector3(0, 0.01f, 0), new Vector3(shadow, 0.004f, shadow * 0.8f));
        Primitive.Empty("LookTarget", root.transform, face);
        return root;
    }

    /// <summary>
    /// A standing figure: legs from the hips, a torso, arms from the shoulders and a head, with the
    /// body's proportions scaled by <paramref name="size"/> (1 is about 1.75 units tall).
    /// </summary>
    static GameObject Figure(string name, Transform? parent, float size, Look look, out Transform head, out Transform torso)
    {
        var root = Rig(name, parent, new Vector3(0, 1.75f * size, 0.1f * size), 0.75f * size, out var body, size);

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

    /// <summary>The triangles a figure's parts are drawn with (coarse meshes for its small parts).</summary>
    public static int TriangleCount(GameObject figure)
    {
        var n = 0;
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(true))
            n += (r.lowDetail ? PrimitiveMeshes.GetCoarse(r.primitive) : PrimitiveMeshes.Get(r.primitive)).TriangleCount;
        return n;
    }
}
