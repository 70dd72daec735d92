/*
 * Pins down when components receive their lifecycle messages and what survives cloning,
 * destruction and scene changes. Small MonoBehaviours act as instruments: they journal messages,
 * count coroutine steps, run a callback inside Update or hold references. Tests advance the host
 * frame by frame and compare these records with the expected order. Outside a scene build, a
 * component added to an active object wakes at once; during a build, waking waits until the
 * objects have been made.
 */
using System.Collections;
using Marbleton.Platform;

namespace Marbleton.Platform.Tests.Core;

/// <summary>Records lifecycle messages into a shared journal.</summary>
public sealed class Recorder : MonoBehaviour
{
    /// <summary>
    /// Each recorder starts with its own list; giving several the same list shows the order of
    /// messages between objects.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "";
    protected override void Awake() => Journal.Add($"{Id}.Awake");
    protected override void OnEnable() => Journal.Add($"{Id}.OnEnable");
    protected override void Start() => Journal.Add($"{Id}.Start");
    protected override void Update() => Journal.Add($"{Id}.Update");
    protected override void OnDisable() => Journal.Add($"{Id}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
}

/// <summary>
/// Its endless coroutine adds one tick each time it is resumed, so an unchanged count shows that it
/// no longer runs.
/// </summary>
public sealed class Ticker : MonoBehaviour
{
    public int Ticks;
    public IEnumerator Count() { while (true) { Ticks++; yield return null; } }
}

public class LifecycleTests
{
    [Fact]
    public void SceneLoadAwakensEveryObjectBeforeAnyStartsThenUpdates()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        host.Engine.Scenes.Register("Two", () => new DelegateScene("Two", () =>
        {
            foreach (var id in new[] { "a", "b" })
            {
                var r = new GameObject(id).AddComponent<Recorder>();
                r.Id = id; r.Journal = journal; // fields set before Awake, as authored
            }
        }));
        // With no settling frames, the test itself steps through the load and can see the state
        // before Start has run.
        host.LoadScene("Two", settleFrames: 0);
        host.Frames(1); // the load lands at the end of this frame
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        host.Frames(1);
        // Both Starts come before the first Update, so an Update may rely on what any object of
        // the same scene set up in Start.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update" }, journal);
        Assert.Contains("scene \"Two\" loaded", host.LogTexts);
    }

    [Fact]
    public void InactiveObjectAwakensOnFirstActivationOnly()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        // Switched off before the component is added, because adding it to an active object would
        // wake it immediately.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        host.Frames(2);
        Assert.Empty(r.Journal);
        go.SetActive(true);
        // On, off and on again must give one Awake but two OnEnables.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".OnDisable", ".OnEnable" }, r.Journal);
    }

    [Fact]
    public void DeactivationStopsCoroutinesAndTheyDoNotResume()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Ticker>();
        t.StartCoroutine(t.Count());
        host.Frames(3);
        Assert.Equal(4, t.Ticks); // one at start, then one per frame
        t.gameObject.SetActive(false);
        host.Frames(3);
        // Activating the object does not revive the coroutine; it would have to be started again,
        // so the count stays at 4.
        t.gameObject.SetActive(true);
        host.Frames(3);
        Assert.Equal(4, t.Ticks);
    }

    [Fact]
    public void DestroyLandsAtEndOfFrameAndTheReferenceReadsAsGone()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        GameObject? seenDuringFrame = null;
        var probe = new GameObject("probe").AddComponent<Probe>();
        // The request is made from inside a frame, with the lookup right after it. The callback
        // then clears itself so that later frames do not repeat it.
        probe.OnUpdate = () => { EngineObject.Destroy(parent); seenDuringFrame = GameObject.Find("c"); probe.OnUpdate = null; };
        host.Frames(1);
        Assert.Same(child, seenDuringFrame); // still there in the frame that asked
        Assert.False(parent.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Null(GameObject.Find("c"));
        // Only the parent was destroyed, yet the child receives both messages, disabled first and
        // destroyed second.
        Assert.Equal(".OnDisable", r.Journal[^2]);
        Assert.Equal(".OnDestroy", r.Journal[^1]);
        EngineObject? nothing = null;
        // Asking a null reference is allowed and answers false, so callers need no separate null
        // check.
        Assert.False(nothing.IsAlive());
    }

    [Fact]
    public void FindWithTagSeesActiveObjectsOnlyInAuthoredOrder()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a") { tag = "Way" };
        var b = new GameObject("b") { tag = "Way" };
        var c = new GameObject("c") { tag = "Way" };
        // Being inactive takes b out of the search, although its tag still matches.
        b.SetActive(false);
        Assert.Equal(new[] { a, c }, GameObject.FindGameObjectsWithTag("Way"));
        a.tag = "Untagged";
        a.tag = "Way"; // retagging keeps the authored order
        Assert.Equal(new[] { a, c }, GameObject.FindGameObjectsWithTag("Way"));
    }

    [Fact]
    public void CloneRemapsInnerReferencesAndKeepsOuterOnes()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var link = root.AddComponent<Linker>();
        // Inner lies within the tree being cloned and Outer does not. Many mixes the two, so array
        // elements must be remapped one by one.
        link.Inner = child; link.Outer = outside; link.Many = new[] { child, outside };
        var copy = EngineObject.Instantiate(root);
        var cl = copy.GetComponent<Linker>()!;
        Assert.Equal("root(Clone)", copy.name);
        Assert.Same(copy.transform.GetChild(0).gameObject, cl.Inner);
        Assert.Same(outside, cl.Outer);
        Assert.Same(cl.Inner, cl.Many[0]);
        Assert.Same(outside, cl.Many[1]);
        Assert.Equal(2, cl.Awakes); // the copied field value, plus its own Awake
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesSceneChange()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", () => new DelegateScene("A", () => { new GameObject("keep"); new GameObject("drop"); }));
        host.Engine.Scenes.Register("B", () => new DelegateScene("B", () => { }));
        host.LoadScene("A");
        // Both references are taken before the scene change, because a destroyed object could no
        // longer be found by name.
        var keep = GameObject.Find("keep")!;
        var drop = GameObject.Find("drop")!;
        EngineObject.DontDestroyOnLoad(keep);
        host.LoadScene("B");
        Assert.True(keep.IsAlive());
        Assert.False(drop.IsAlive());
        Assert.Equal("B", host.Engine.Scenes.ActiveSceneName);
    }
}

public sealed class Probe : MonoBehaviour
{
    /// <summary>
    /// Lets a test run its own code in the middle of a frame; while null, Update does nothing.
    /// </summary>
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}

public sealed class Linker : MonoBehaviour
{
    public GameObject? Inner, Outer;
    public GameObject[] Many = Array.Empty<GameObject>();
    /// <summary>
    /// Counts on from the value the field holds at waking: a clone of an object already awake
    /// copies 1 and then reads 2.
    /// </summary>
    public int Awakes;
    protected override void Awake() => Awakes++;
}

public class PersistentWhileBuildingTests
{
    [Fact]
    public void AnObjectMarkedPersistentDuringAnAsyncBuildWakesAndSurvives()
    {
        using var host = new HeadlessHost();
        // Assigned inside the scene's build delegate, so it stays null until the load has run.
        Recorder? r = null;
        host.Engine.Scenes.Register("A", () => new DelegateScene("A", () =>
        {
            var go = new GameObject("manager");
            r = go.AddComponent<Recorder>();
            // The mark is set while the scene is still being built, before the object has woken;
            // it must neither lose its wake-up nor be left in the scene.
            EngineObject.DontDestroyOnLoad(go);
        }));
        host.Engine.Scenes.Register("B", () => new DelegateScene("B", () => { }));
        host.Engine.Scenes.LoadSceneAsync("A");
        host.Frames(3);
        // Only the first three entries matter, as the number of Updates after them depends on how
        // quickly the load lands.
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start" }, r!.Journal.Take(3));
        host.LoadScene("B");
        Assert.True(r.IsAlive());
    }
}
