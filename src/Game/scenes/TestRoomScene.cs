/*
 * Authors a small room entirely in code and makes it interactive. Build sets the light and fog,
 * then adds the house, the lamp and door, the characters, the player and a map camera, yielding
 * between stages. It ends in BuildUi, which receives the hinge, the lamp's parts and the map
 * texture, because its two buttons and the map display act on those very objects. The button
 * listeners hold the door and lamp logic, while small components do the work of each frame:
 * HingeGauge reads the hinge's angle, SkyTurner turns the sky and FlyCamera moves the player.
 */
using System.Numerics;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// A small authored room until the game's own scenes exist: a papered room with a door that swings
/// open onto the night, a lamp, the clown, a friend, the player's camera with its flashlight, a title
/// and two buttons. Deliberately lopsided (cabinet on the left, door and lamp on the right) so a
/// mirrored picture shows at a glance.
/// </summary>
public sealed class TestRoomScene : SceneAuthoring
{
    public const string SceneName = "TestRoom";
    public override string Name => SceneName;

    /// <summary>
    /// Each yield hands back a rising figure that ends at 1, so the caller can do something between
    /// stages. The objects of a later stage don't exist until the caller asks for the next value.
    /// </summary>
    public override IEnumerable<float> Build()
    {
        RenderSettings.ambientLight = new Color(0.055f, 0.055f, 0.07f);
        RenderSettings.fogColor = new Color(0.012f, 0.012f, 0.02f);
        RenderSettings.fogDensity = 0.06f;

        var floor = new Material("floorboards", Color.white, ProceduralTextures.Floorboards()) { tilesPerUnit = 0.5f };
        var paper = new Material("wallpaper", Color.white, ProceduralTextures.Wallpaper()) { tilesPerUnit = 0.6f };
        var plaster = new Material("ceiling", new Color(0.55f, 0.53f, 0.5f), ProceduralTextures.Noise()) { tilesPerUnit = 0.3f };
        var wood = new Material("wood", Color.white, ProceduralTextures.Wood()) { tilesPerUnit = 0.8f };
        var darkWood = new Material("dark-wood", new Color(0.55f, 0.45f, 0.4f), ProceduralTextures.Wood()) { tilesPerUnit = 0.8f };
        var redPaint = new Material("red-paint", new Color(0.55f, 0.1f, 0.08f), ProceduralTextures.Noise());
        var ground = new Material("ground", new Color(0.2f, 0.24f, 0.18f), ProceduralTextures.Noise()) { tilesPerUnit = 0.25f };

        var house = Primitive.Empty("House");
        var h = house.transform;
        // The slabs are 0.2 thick and placed so that their inner faces fall on round numbers:
        // floor top at y 0, ceiling underside at 3.0, side walls at x -4 and 4. Furniture heights
        // below count from that floor.
        Static(PrimitiveType.Cube, "Floor", floor, h, new(0, -0.1f, 0), new(8, 0.2f, 10));
        Static(PrimitiveType.Cube, "Ceiling", plaster, h, new(0, 3.1f, 0), new(8, 0.2f, 10));
        Static(PrimitiveType.Cube, "WallLeft", paper, h, new(-4.1f, 1.5f, 0), new(0.2f, 3.2f, 10));
        Static(PrimitiveType.Cube, "WallRight", paper, h, new(4.1f, 1.5f, 0), new(0.2f, 3.2f, 10));
        Static(PrimitiveType.Cube, "WallBack", paper, h, new(0, 1.5f, -5.1f), new(8.4f, 3.2f, 0.2f));
        // The front wall has a doorway 1.2 wide and 2.2 high, right of centre (x 0.9 to 2.1).
        Static(PrimitiveType.Cube, "WallFrontLeft", paper, h, new(-1.6f, 1.5f, 5.1f), new(5.0f, 3.2f, 0.2f));
        // The pieces around the doorway must share its edges: the left one ends at x 0.9, this one
        // starts at 3.15 - 1.05 = 2.1, and the top one starts at 2.65 - 0.45 = 2.2. Moving the
        // door means changing all three, the frame and the hinge.
        Static(PrimitiveType.Cube, "WallFrontRight", paper, h, new(3.15f, 1.5f, 5.1f), new(2.1f, 3.2f, 0.2f));
        Static(PrimitiveType.Cube, "WallFrontTop", paper, h, new(1.5f, 2.65f, 5.1f), new(1.2f, 0.9f, 0.2f));
        Static(PrimitiveType.Cube, "FrameLeft", darkWood, h, new(0.86f, 1.1f, 5.0f), new(0.08f, 2.2f, 0.26f));
        Static(PrimitiveType.Cube, "FrameRight", darkWood, h, new(2.14f, 1.1f, 5.0f), new(0.08f, 2.2f, 0.26f));
        // As wide as the opening plus both posts, 1.2 + 2 * 0.08 = 1.36, and resting on their tops
        // at 2.2.
        Static(PrimitiveType.Cube, "FrameTop", darkWood, h, new(1.5f, 2.24f, 5.0f), new(1.36f, 0.08f, 0.26f));
        Static(PrimitiveType.Cube, "Skirting", darkWood, h, new(-4.0f, 0.08f, 0), new(0.04f, 0.16f, 10));
        Static(PrimitiveType.Plane, "Ground", ground, h, new(0, -0.02f, 25), new(5, 1, 4));

        // Left: a tall red cabinet and a picture. Right: a table with a candle lamp.
        Static(PrimitiveType.Cube, "Cabinet", redPaint, h, new(-3.5f, 1.0f, 1.5f), new(0.8f, 2.0f, 1.4f));
        Static(PrimitiveType.Cube, "CabinetTop", darkWood, h, new(-3.5f, 2.04f, 1.5f), new(0.9f, 0.08f, 1.5f));
        // The frame is a solid board against the wall. The picture's face stands 0.025 in front of
        // it and is 0.15 smaller each way, which leaves a border of 0.075 all round.
        Static(PrimitiveType.Cube, "PictureFrame", darkWood, h, new(-3.98f, 1.7f, -1.4f), new(0.04f, 0.9f, 1.2f));
        Static(PrimitiveType.Cube, "Picture", new Material("picture", new Color(0.25f, 0.3f, 0.4f), ProceduralTextures.Noise()), h,
            new(-3.95f, 1.7f, -1.4f), new(0.03f, 0.75f, 1.05f));
        Static(PrimitiveType.Cube, "TableTop", wood, h, new(2.9f, 0.8f, -0.5f), new(1.4f, 0.08f, 0.9f));
        // The legs are 0.76 high from the floor, which is where the underside of the table top
        // lies (0.8 - 0.04).
        foreach (var (x, z) in new[] { (2.3f, -0.85f), (3.5f, -0.85f), (2.3f, -0.15f), (3.5f, -0.15f) })
            Static(PrimitiveType.Cube, "TableLeg", wood, h, new(x, 0.38f, z), new(0.08f, 0.76f, 0.08f));
        Static(PrimitiveType.Cylinder, "CandleHolder", new Material("brass", new Color(0.6f, 0.45f, 0.2f)), h, new(2.9f, 0.88f, -0.5f), new(0.16f, 0.04f, 0.16f));
        Static(PrimitiveType.Cylinder, "Candle", new Material("wax", new Color(0.9f, 0.88f, 0.8f)), h, new(2.9f, 1.02f, -0.5f), new(0.07f, 0.12f, 0.07f));
        yield return 0.4f;

        // Not made through Static, because the lamp button changes this object's glow while the
        // scene runs.
        var lampGo = Primitive.Create(PrimitiveType.Sphere, "Lamp", new Material("flame", new Color(1f, 0.7f, 0.3f)) { emissionColor = new Color(1f, 0.65f, 0.25f) },
            h, new(2.9f, 1.2f, -0.5f), new(0.05f, 0.09f, 0.05f));
        var lamp = lampGo.AddComponent<Light>();
        lamp.color = new Color(1f, 0.72f, 0.42f);
        lamp.intensity = 1.3f;
        lamp.range = 7f;
        // Turned -90 about X so that the particles leave upwards instead of forwards.
        var flame = Primitive.Empty("Flame", lampGo.transform, new(0, 0.4f, 0), new(-90, 0, 0)).AddComponent<ParticleSystem>();
        flame.startColor = new Color(1f, 0.6f, 0.2f, 0.9f);
        flame.endColor = new Color(0.8f, 0.2f, 0.05f, 0f);
        // 30 particles a second living 0.5 seconds keep about 15 in the air, each rising about
        // 0.125.
        flame.rate = 30; flame.startLifetime = 0.5f; flame.startSpeed = 0.25f; flame.startSize = 0.03f; flame.endSize = 0.005f; flame.spreadAngle = 12;

        // Beyond the door, the night: a dim red light in the yard.
        var yard = Primitive.Empty("YardLight", h, new(3f, 2f, 9f)).AddComponent<Light>();
        yard.color = new Color(0.8f, 0.15f, 0.1f); yard.intensity = 0.8f; yard.range = 8f;

        // An empty pivot on the doorway's left edge. Leaf and knob are its children, so turning
        // the pivot swings the door about its side, not its middle.
        var hinge = Primitive.Empty("DoorHinge", h, new(0.9f, 0, 5.05f)).transform;
        // Centred 0.6 from the pivot and 1.18 wide, the leaf runs from 0.01 to 1.19 and so clears
        // the 1.2 opening by 0.01 on each side.
        Primitive.Create(PrimitiveType.Cube, "DoorLeaf", wood, hinge, new(0.6f, 1.1f, 0), new(1.18f, 2.18f, 0.06f));
        Primitive.Create(PrimitiveType.Sphere, "DoorKnob", new Material("knob", new Color(0.7f, 0.55f, 0.25f)), hinge, new(1.05f, 1.05f, -0.06f), new(0.07f));

        var sky = Primitive.Empty("Sky").AddComponent<SkyDome>();
        Primitive.Empty("SkyTurner").AddComponent<SkyTurner>().sky = sky;

        var clown = CharacterBuilder.Clown();
        clown.transform.localPosition = new(-0.9f, 0, 2.6f);
        clown.transform.localEulerAngles = new(0, 165, 0);
        clown.GetComponent<Animator>()!.SetTrigger("laughing");
        var friend = CharacterBuilder.Friend();
        friend.transform.localPosition = new(1.9f, 0, 0.6f);
        friend.transform.localEulerAngles = new(0, 215, 0);
        yield return 0.7f;

        // FlyCamera reads this starting rotation in its Start, so the opening view is set here.
        var player = Primitive.Empty("Player", null, new(0.2f, 1.6f, -3.6f), new(6, 4, 0));
        player.AddComponent<Camera>();
        player.AddComponent<FlyCamera>();
        // A child of the player, so the beam follows the camera's position and look without code
        // of its own.
        var torch = Primitive.Empty("Flashlight", player.transform, new(0.15f, -0.15f, 0)).AddComponent<Light>();
        torch.type = LightType.Spot;
        torch.color = new Color(1f, 0.95f, 0.85f);
        torch.intensity = 2.2f;
        torch.range = 16f;
        torch.spotAngle = 52f;
        torch.innerSpotAngle = 26f;

        // A top-down map: an orthographic camera drawing into a texture that the HUD shows.
        var map = new RenderTexture(256, 256);
        // At y 2.9 it hangs 0.1 below the ceiling's underside, which would otherwise block the
        // view down.
        var mapCam = Primitive.Empty("MapCamera", null, new(0, 2.9f, 0), new(90, 0, 0)).AddComponent<Camera>();
        mapCam.orthographic = true;
        mapCam.orthographicSize = 6f;
        mapCam.farClipPlane = 10f; // under the ceiling, looking down at the floor
        mapCam.targetTexture = map;

        BuildUi(hinge, lamp, flame, lampGo.GetComponent<MeshRenderer>()!.material, map);
        yield return 1f;
    }

    /// <summary>
    /// For scenery that stays as placed. The door leaf, the knob and the lamp's flame change later
    /// and call Primitive.Create directly.
    /// </summary>
    static void Static(PrimitiveType type, string name, Material m, Transform parent, Vector3 pos, Vector3 scale)
        => Primitive.Create(type, name, m, parent, pos, scale, isStatic: true);

    /// <summary>
    /// Builds the HUD and wires its two buttons. The hinge, light, particles and glow material are
    /// captured by the listeners, so they must be the scene's own objects.
    /// </summary>
    static void BuildUi(Transform hinge, Light lamp, ParticleSystem flame, Material bulb, RenderTexture map)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<RectTransform>();

        var frame = new GameObject("MapFrame");
        frame.transform.SetParent(canvasGo.transform, false);
        var frt = frame.AddComponent<RectTransform>();
        // Both anchors on the top right corner: the frame keeps its size and its distance from
        // that corner when the window changes. Its centre is 118 in and half its side is 98,
        // leaving a margin of 20.
        frt.anchorMin = frt.anchorMax = new Vector2(1, 1);
        frt.sizeDelta = new Vector2(196, 196);
        frt.anchoredPosition = new Vector2(-118, -118);
        var border = frame.AddComponent<Image>();
        border.shape = ImageShape.RoundedRectangle;
        border.cornerRadius = 10;
        border.color = new Color(0.8f, 0.7f, 0.6f, 0.6f);
        var mapGo = new GameObject("MiniMap");
        mapGo.transform.SetParent(frame.transform, false);
        // Inset by 6 on each side, so the frame behind it shows as the map's border.
        mapGo.AddComponent<RectTransform>().Stretch(6);
        mapGo.AddComponent<RawImage>().renderTexture = map;

        var title = UiText(canvasGo.transform, "Title", "Marbleton House", 54, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 80));
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(0.92f, 0.86f, 0.78f);
        var hint = UiText(canvasGo.transform, "Hint", "WASD to move, hold the right mouse button to look around", 22,
            new Vector2(0.5f, 1), new Vector2(0, -122), new Vector2(900, 34));
        hint.color = new Color(0.75f, 0.72f, 0.68f);

        // A crosshair, and a ring that fills while the door swings.
        var cross = new GameObject("Crosshair");
        cross.transform.SetParent(canvasGo.transform, false);
        var crt = cross.AddComponent<RectTransform>();
        crt.sizeDelta = new Vector2(10, 10);
        var dot = cross.AddComponent<Image>();
        dot.shape = ImageShape.Circle;
        dot.color = new Color(1, 1, 1, 0.7f);
        // The crosshair sits in the middle of the screen and must not catch clicks meant for what
        // lies under it.
        dot.raycastTarget = false;
        var ringGo = new GameObject("DoorRing");
        ringGo.transform.SetParent(canvasGo.transform, false);
        var rrt = ringGo.AddComponent<RectTransform>();
        rrt.anchorMin = rrt.anchorMax = new Vector2(0.5f, 0);
        rrt.sizeDelta = new Vector2(44, 44);
        // Just left of the door button: the button's left edge is at -190 - 160 = -350 and the
        // ring ends at -368.
        rrt.anchoredPosition = new Vector2(-390, 60);
        var ring = ringGo.AddComponent<Image>();
        ring.shape = ImageShape.Ring;
        // The fill amount only has an effect in this image type; HingeGauge drives it.
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0;
        ring.outline = 5;
        ring.color = new Color(0.95f, 0.8f, 0.5f, 0.9f);
        ring.raycastTarget = false;
        // Has to sit on the same object as the ring, as the gauge looks for its Image there.
        ringGo.AddComponent<HingeGauge>().hinge = hinge;

        var doorLabel = UiButton(canvasGo.transform, "DoorButton", "Open the door [E]", KeyCode.E, new Vector2(-190, 60), out var doorButton);
        // Lives in the listener's closure and is the door's only open or closed state. It starts
        // false to match the unturned hinge and the button's first label.
        var open = false;
        doorButton.onClick.AddListener(() =>
        {
            open = !open;
            // A press in mid-swing must end the running tween first, or two tweens would write the
            // same rotation. The new one then starts from wherever the door is.
            Tweens.Kill(hinge);
            // Turning -100 about Y carries the leaf outwards into the yard. OutBack swings a
            // little past the target before settling, which the gauge clamps.
            Tween.LocalRotate(hinge, new Vector3(0, open ? -100 : 0, 0), 1.2f).SetEase(open ? Ease.OutBack : Ease.OutBounce);
            doorLabel.text = open ? "Close the door [E]" : "Open the door [E]";
        });
        var lampLabel = UiButton(canvasGo.transform, "LampButton", "Lamp off [L]", KeyCode.L, new Vector2(190, 60), out var lampButton);
        lampButton.onClick.AddListener(() =>
        {
            lamp.enabled = !lamp.enabled;
            if (lamp.enabled) flame.Play(); else flame.Stop();
            // Switching the light off leaves the flame ball glowing by itself, so its emission
            // goes black too. The lit colour repeats the one given to the flame material in Build;
            // change both together.
            bulb.emissionColor = lamp.enabled ? new Color(1f, 0.65f, 0.25f) : Color.black;
            lampLabel.text = lamp.enabled ? "Lamp off [L]" : "Lamp on [L]";
        });
    }

    static Text UiText(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the box doesn't stretch with its parent: sizeDelta is its
        // real size and pos its offset from that point.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.sizeDelta = box;
        rt.anchoredPosition = pos;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        return t;
    }

    /// <summary>
    /// Makes a button anchored to the bottom centre. It returns the caption, so a listener can
    /// rewrite it, and hands out the button for wiring.
    /// </summary>
    static Text UiButton(Transform parent, string name, string label, KeyCode key, Vector2 pos, out Button button)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(320, 64);
        rt.anchoredPosition = pos;
        var img = go.AddComponent<Image>();
        img.shape = ImageShape.RoundedRectangle;
        img.cornerRadius = 14;
        img.color = new Color(0.12f, 0.1f, 0.1f, 0.82f);
        img.outline = 2;
        img.outlineColor = new Color(0.8f, 0.7f, 0.6f, 0.5f);
        button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.hotkey = key;
        var text = UiText(go.transform, "Label", label, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 56));
        text.color = new Color(0.95f, 0.9f, 0.82f);
        return text;
    }
}

/// <summary>Shows how far open a door is as a filled ring.</summary>
public sealed class HingeGauge : MonoBehaviour
{
    public Transform? hinge;
    /// <summary>
    /// The angle that counts as full; it has to match the 100 degrees the door button turns the
    /// hinge.
    /// </summary>
    public float openAngle = 100f;

    protected override void Update()
    {
        // Leaves the ring as it is when no hinge is set, the hinge has been destroyed or this
        // object has no Image.
        if (!hinge.IsAlive() || GetComponent<Image>() is not { } img) return;
        // Wrapping makes the sign and the range of the stored angle irrelevant: -50 and 310 both
        // give 50 / 100 = 0.5. The clamp holds the ring at full while the door overshoots.
        img.fillAmount = Math.Clamp(MathF.Abs(MathX.WrapSigned(hinge.localEulerAngles.Y)) / openAngle, 0f, 1f);
    }
}

/// <summary>Turns the sky slowly, as the levels' sky does.</summary>
public sealed class SkyTurner : MonoBehaviour
{
    public SkyDome? sky;
    public float degreesPerSecond = 0.5f;
    /// <summary>
    /// Computed from the clock rather than added up, so frame rate doesn't matter: 60 seconds give
    /// 30 degrees, and a full turn takes 12 minutes.
    /// </summary>
    protected override void Update() { if (sky.IsAlive()) sky.rotation = Time.time * degreesPerSecond; }
}

/// <summary>A tiny fly camera for the test room: WASD to move, Space and Ctrl for up and down, hold the right button to look.</summary>
public sealed class FlyCamera : MonoBehaviour
{
    public float speed = 2.5f;
    public float lookSpeed = 0.15f;
    /// <summary>
    /// The look angles in degrees. Update writes the whole rotation from them, so a rotation set
    /// elsewhere after Start is overwritten.
    /// </summary>
    float yaw, pitch;

    protected override void Start()
    {
        var e = transform.localEulerAngles;
        yaw = e.Y;
        // Wrapped because an upward tilt may read as 350; unwrapped, the clamp in Update would
        // throw the view to 85 instead of keeping -10.
        pitch = MathX.WrapSigned(e.X);
    }

    protected override void Update()
    {
        var input = Engine.Current.Input;
        var looking = input.GetMouseButton(1);
        // Set each frame, so letting go of the button frees the cursor again and the HUD buttons
        // can be clicked.
        input.CursorLocked = looking;
        if (looking)
        {
            // The mouse delta is already the movement of one frame, so it isn't multiplied by the
            // frame time as the arrow keys are. A move of 100 turns the view 15 degrees.
            yaw += input.MouseDelta.X * lookSpeed;
            // Stops 5 degrees short of straight up and down, so the view can't tip over.
            pitch = Math.Clamp(pitch + input.MouseDelta.Y * lookSpeed, -85, 85);
        }
        if (input.GetKey(KeyCode.LeftArrow)) yaw -= 90 * Time.deltaTime;
        if (input.GetKey(KeyCode.RightArrow)) yaw += 90 * Time.deltaTime;
        transform.localEulerAngles = new Vector3(pitch, yaw, 0);

        // Collected in the camera's own directions first; opposite keys cancel out.
        var move = Vector3.Zero;
        if (input.GetKey(KeyCode.W) || input.GetKey(KeyCode.UpArrow)) move += Vector3.UnitZ;
        if (input.GetKey(KeyCode.S) || input.GetKey(KeyCode.DownArrow)) move -= Vector3.UnitZ;
        if (input.GetKey(KeyCode.D)) move += Vector3.UnitX;
        if (input.GetKey(KeyCode.A)) move -= Vector3.UnitX;
        if (input.GetKey(KeyCode.Space)) move += Vector3.UnitY;
        if (input.GetKey(KeyCode.LeftControl)) move -= Vector3.UnitY;
        // Values within 0.15 of the centre are ignored, so a stick at rest doesn't make the camera
        // drift. Beyond that the speed follows the stick.
        if (input.GetPadAxis(GamepadAxis.LeftX) is var lx && MathF.Abs(lx) > 0.15f) move += Vector3.UnitX * lx;
        if (input.GetPadAxis(GamepadAxis.LeftY) is var ly && MathF.Abs(ly) > 0.15f) move -= Vector3.UnitZ * ly;
        if (move == Vector3.Zero) return;
        // Only the yaw turns the movement: W stays level when looking down, and Space goes
        // straight up. At yaw 90, forward along Z becomes X.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
        transform.localPosition += Vector3.Transform(move, flat) * speed * Time.deltaTime;
    }
}
