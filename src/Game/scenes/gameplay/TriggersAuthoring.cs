using System.Numerics;
using Marbleton.Game.Ui;
using Marbleton.Platform;

namespace Marbleton.Game;

/// <summary>
/// Authors the scripted triggers into the gameplay scene: the guide of light with its button on
/// the on-screen controls, and the selected level's volumes (the scene is built afresh per level).
/// </summary>
public static class TriggersAuthoring
{
    public const string GuideLabel = "Guide";
    /// <summary>The guide's button on the controls layer; the HUD's layout finds it by this name.</summary>
    public const string GuideButtonName = "DestinationButton";

    static readonly Material Glow = new("guide glow", new Color(1f, 0.95f, 0.7f));
    static readonly Material CarBody = new("car body", new Color(0.45f, 0.1f, 0.1f));
    static readonly Material Tyre = new("tyre", new Color(0.08f, 0.08f, 0.08f));

    public static void Build(PuzzleContext ctx) => Build(ctx, TriggersFile.LoadDefault());

    public static void Build(PuzzleContext ctx, TriggersFile data)
    {
        var selected = ctx.Level.Number;
        var root = Primitive.Empty("Triggers", ctx.LevelProps);
        Guide(ctx, data, root.transform);
        foreach (var e in data.levelEnds.Where(e => e.level == selected))
            Volume(ObjectNames.Level3End, V(e.at), root.transform, e.size).AddComponent<lvl3check>();
        foreach (var r in data.retargets.Where(r => r.level == selected))
        {
            var t = Volume("DestinationTrigger", V(r.at), root.transform).AddComponent<DesitantionTrigger>();
            t.SafePlace = Primitive.Empty("SafePlace", root.transform, V(r.safePlace)).transform;
            t.index = r.level - 1;
        }
        foreach (var s in data.levelTriggers.Where(s => s.level == selected))
        {
            // Switched on only when the volume starts with an item in reach, so as authored (at scene
            // start) it never closes; the box it holds lies over the book's place, blocking no way.
            var wall = Primitive.Empty("LevelTriggerBox", root.transform, V(s.wall)).AddComponent<BoxCollider>();
            wall.size = new Vector3(0.6f, 1f, 0.6f);
            wall.enabled = false;
            Volume("LevelTrigger", V(s.at), root.transform).AddComponent<LevelTrigger>().colider = wall;
        }
        foreach (var m in data.messages.Where(m => m.level == selected))
        {
            var volume = Volume("SafePlaceMessage", V(m.at), root.transform);
            volume.AddComponent<oneTimeOneScript>().text = MessagePanel(ctx.Hud.Ui);
            if (!m.afterAnswer) continue;
            // Asleep until the question is answered: the message lets the level end, so it must not be met first.
            volume.GetComponent<BoxCollider>()!.enabled = false;
            var pin = ctx.Hud.Ui.PinPanel;
            volume.AddComponent<WakeOnAnswer>().Question = pin.IsAlive() ? pin.GetComponent<LockSystem>() : null;
        }
        Car(V(data.carAt), root.transform);
        // Level 2's rope scene is authored with the items; its animation controller and cutter go on it here.
        if (ctx.LevelProps.Find("RopeScene") is { } rope)
            rope.gameObject.AddComponent<CutRope>().anim = rope.gameObject.AddComponent<Animator>();
    }

    static Vector3 V(float[] a) => new(a[0], a[1], a[2]);

    static GameObject Volume(string name, Vector3 at, Transform parent, float[]? size = null)
    {
        var go = Primitive.Empty(name, parent, at);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size is { Length: 3 } ? V(size) : new Vector3(3f, 3f, 3f);
        return go;
    }

    static void Guide(PuzzleContext ctx, TriggersFile data, Transform parent)
    {
        var template = Primitive.Empty("DestinationFinderTemplate", parent);
        var agent = template.AddComponent<NavMeshAgent>();
        agent.speed = 2.5f;
        agent.radius = 0.2f;
        agent.baseOffset = 1f;
        Primitive.Create(PrimitiveType.Sphere, "Glow", Glow, template.transform, Vector3.Zero, new Vector3(0.25f));
        var light = template.AddComponent<Light>();
        light.color = new Color(1f, 0.9f, 0.6f);
        light.intensity = 1.6f;
        light.range = 5f;
        var trail = template.AddComponent<ParticleSystem>();
        trail.rate = 30f;
        trail.startLifetime = 1.2f;
        trail.startSize = 0.06f;
        trail.endSize = 0.01f;
        trail.startSpeed = 0.1f;
        trail.spreadAngle = 180f;
        trail.startColor = new Color(1f, 0.9f, 0.6f);
        template.AddComponent<DestinationFinder>();
        template.SetActive(false);

        var manager = Primitive.Empty("DestinationFinderManager", parent).AddComponent<DestinationFinderManager>();
        manager.destinationFinderTemplate = template;
        manager.player = ctx.Player;
        manager.currentTarget = data.guideTargets
            .Select((t, i) => Primitive.Empty("GuideTarget" + (i + 1), parent, V(t)).transform).ToArray();

        var canvas = ctx.Hud.ControlUi.GetComponent<Canvas>();
        if (canvas is null) return;
        // Under the menu row, top left, clear of the timer at the top centre.
        var button = UiKit.Button(canvas, GuideButtonName, GuideLabel, new Vector2(170, 60), Vector2.Zero, KeyCode.T);
        UiKit.Place(button, Anchor.TopLeft(170, 60, 20, 112));
        button.onClick.AddListener(manager.DestinationFinder);
        manager.destinationButton = button.gameObject;
    }

    /// <summary>
    /// The message panel, authored at scale 0 so that its tween grows it. It sits between the
    /// room's name under the timer (the garage's comes up with level 9's message) and the crosshair.
    /// </summary>
    static GameObject MessagePanel(UIManager hud)
    {
        var panel = UiKit.Panel(hud, "SafePlaceText", Anchor.Centre(620, 120, 0, 100), new Color(0.08f, 0.07f, 0.06f, 0.92f));
        UiKit.Text(panel, "Text", oneTimeOneScript.Message, UiTheme.BodySize, TextAnchor.MiddleCenter, Color.white, Anchor.Stretch(16));
        panel.transform.localScale = Vector3.Zero;
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    public const float CarVolume = 0.5f;

    /// <summary>The car in the garage; its wheels spin and its engine runs while the level opens.</summary>
    static void Car(Vector3 at, Transform parent)
    {
        var car = Primitive.Empty("Car", parent, at);
        Primitive.Create(PrimitiveType.Cube, "Body", CarBody, car.transform, new Vector3(0, 0.75f, 0), new Vector3(1.8f, 0.9f, 4f));
        var tiers = new List<GameObject>();
        foreach (var (x, z) in new[] { (-0.95f, 1.3f), (0.95f, 1.3f), (-0.95f, -1.3f), (0.95f, -1.3f) })
        {
            var hub = Primitive.Empty("Tier", car.transform, new Vector3(x, 0.35f, z));
            Primitive.Create(PrimitiveType.Cylinder, "Tyre", Tyre, hub.transform, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f))
                .transform.localRotation = MathX.FromEuler(0, 0, 90);
            hub.AddComponent<rotator>().Rotate = new Vector3(8f, 0, 0);
            tiers.Add(hub);
        }
        // Its engine idles under the bonnet while the wheels turn.
        var engine = Primitive.Empty("Engine", car.transform, new Vector3(0, 0.6f, 1.3f)).AddComponent<EffectLoop>();
        engine.Clip = HouseSounds.Car;
        engine.Volume = CarVolume;
        engine.Near = 2f;
        engine.Far = 18f;
        car.AddComponent<carscript>().tiers = tiers.ToArray();
    }
}
