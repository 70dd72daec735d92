using System.Collections;
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// How the clown's body shows what it does: while it chases, its head follows the player and its
/// arms come up as it closes in; at the catch it lunges the rest of the way at the catch camera,
/// which keeps its face framed from the first frame to the last.
/// </summary>
public sealed partial class EnemyScript
{
    /// <summary>Within this distance of the player the chasing clown's arms start to lift.</summary>
    public const float ReachFrom = 9f;
    /// <summary>Seconds of game time the lunge takes (on the catch's slowed clock).</summary>
    public const float LungeSeconds = 0.3f;
    /// <summary>How far before the catch camera the lunge stops the face.</summary>
    public const float LungeStop = 1.0f;
    /// <summary>Half the height the catch camera's view spans at the face when the lunge ends: a close-up.</summary>
    public const float LungeFraming = 0.36f;

    ProceduralPose? pose;
    bool poseLookedFor;

    ProceduralPose? Pose
    {
        get
        {
            if (!poseLookedFor) { pose = GetComponent<ProceduralPose>(); poseLookedFor = true; }
            return pose;
        }
    }

    /// <summary>Every frame before the catch: the head turns to the player in a chase, the arms reach when near.</summary>
    void UpdateBody(Transform? target, float distance)
    {
        if (Pose is not { } p) return;
        var chasing = currentState == EnemyStates.Chasing && target is not null;
        p.lookAt = chasing ? EyesOf(target!) : null;
        p.reach = chasing ? MathX.Clamp01((ReachFrom - distance) / (ReachFrom - CatchDistance)) : 0f;
    }

    /// <summary>Where the player's eyes are: their camera, else a person's eye height above the body.</summary>
    static Vector3 EyesOf(Transform target)
    {
        var cam = target.GetComponentInChildren<Camera>();
        return cam is not null ? cam.transform.position : target.position + new Vector3(0, 1.6f, 0);
    }

    /// <summary>The catch's first frame: the clown stands square to the camera, looking into it, and the lunge begins.</summary>
    void StartLunge()
    {
        if (!DeadCam.IsAlive()) return;
        var cam = catchEye;
        if (Pose is { } p)
        {
            p.lookAt = cam;
            p.reach = 0f;
            p.lunge = 0f;
            p.Snap();
        }
        StartCoroutine(Lunge(cam));
    }

    /// <summary>
    /// Throws the body forward, eased out, until the face is about <see cref="LungeStop"/> from the
    /// camera, over <see cref="LungeSeconds"/> of game time. The shadow goes with it; the look target
    /// follows the face as posed (or is carried along when the figure has no head), the catch camera
    /// keeps turning to it, and its lens opens as the face comes in, from the catch's framing to a close-up.
    /// </summary>
    IEnumerator Lunge(Vector3 cam)
    {
        var face = FaceTransform();
        var head = FindPart(transform, ProceduralPose.HeadName);
        var shadow = transform.childCount > 1 ? transform.GetChild(1) : null;
        var faceRest = face?.localPosition ?? default;
        var shadowRest = shadow?.localPosition ?? default;
        var flat = cam - (face?.position ?? transform.position);
        flat.Y = 0;
        var length = MathF.Max(0f, flat.Length() - LungeStop);
        var t = 0f;
        while (t < LungeSeconds)
        {
            yield return Platform.Wait.NextFrame;
            if (!DeadCam.IsAlive()) yield break;
            t += Time.deltaTime;
            var x = MathX.Clamp01(t / LungeSeconds);
            var along = length * (1 - (1 - x) * (1 - x) * (1 - x));
            if (Pose is { } p) p.lunge = along;
            if (shadow is not null) shadow.localPosition = shadowRest + new Vector3(0, 0, along);
            if (face is null) continue;
            if (head is not null && Pose is not null) face.position = head.TransformPoint(CharacterBuilder.ClownFaceInHead);
            else face.localPosition = faceRest + new Vector3(0, 0, along);
            FrameFace(face, cam, FaceFraming + (LungeFraming - FaceFraming) * x);
        }
    }

    static Transform? FindPart(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            if (FindPart(c, name) is { } d) return d;
        }
        return null;
    }

    /// <summary>The director's clown's third child (the face), else this clown's own.</summary>
    Transform? FaceTransform()
    {
        var boy = GamePlayHandler.instance?.BoyEnemy;
        if (boy.IsAlive() && boy.transform.childCount > 2) return boy.transform.GetChild(2);
        return transform.childCount > 2 ? transform.GetChild(2) : null;
    }
}
