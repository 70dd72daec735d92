/*
 * Checks what SoundManager.instance returns over a game's life: a manager made on demand, one
 * already in the scene, the first of two, and null once the manager has been destroyed. Tests
 * build a TestWorld, make their lookups and judge by the object returned and, in most of them, by
 * the log. The lookup's state belongs to the running engine that is current, so creating a second
 * world changes what the same property returns. Managers placed in a scene are added in the
 * callback given to Load, ahead of the first lookup.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class SingletonSoundsTests
{
    const string QuitWarning = "[Singleton] Instance 'SoundManager' already destroyed on application quit. Won't create again - returning null.";
    /// <summary>
    /// Counted against the logged text as it stands, so the two spaces before the dash belong to
    /// it.
    /// </summary>
    const string TooMany = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    [Fact]
    public void The_first_lookup_creates_one_kept_manager_and_later_lookups_return_it_silently()
    {
        using var world = new TestWorld();
        world.Load("Startup");
        // Marked after the load, so the list compared below holds just what the lookup itself
        // logged.
        var before = world.Host.LogTexts.Count;
        var sm = SoundManager.instance;
        Assert.NotNull(sm);
        Assert.Equal("(singleton) SoundManager", sm.gameObject.name);
        var created = world.Host.LogTexts.Skip(before).ToList();
        Assert.Equal(new[] { "[Singleton] An instance of SoundManager is needed in the scene, so '(singleton) SoundManager' was created and kept across scene loads." }, created);

        // A scene change takes ordinary objects with it; getting the same living manager back
        // shows that it was kept.
        world.Load(SceneNames.MainMenu);
        var logged = world.Host.LogTexts.Count;
        Assert.Same(sm, SoundManager.instance);
        Assert.True(sm.IsAlive());
        Assert.Equal(logged, world.Host.LogTexts.Count);
        Assert.Single(world.Engine.LiveObjects, o => o.GetComponent<SoundManager>() is not null);
    }

    [Fact]
    public void A_manager_already_in_the_scene_is_used_and_named_in_the_log()
    {
        using var world = new TestWorld();
        world.Load("Startup", () =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<SoundManager>();
            EngineObject.DontDestroyOnLoad(go);
        });
        var sm = SoundManager.instance;
        Assert.Equal("Managers", sm!.gameObject.name);
        Assert.Equal(1, world.Count("[Singleton] Using instance already created: Managers"));
    }

    [Fact]
    public void Two_managers_at_the_first_lookup_log_the_error_and_the_first_is_used()
    {
        using var world = new TestWorld();
        world.Load("Startup", () =>
        {
            // Creation order decides the outcome: the manager added first has to win.
            new GameObject("First").AddComponent<SoundManager>();
            new GameObject("Second").AddComponent<SoundManager>();
        });
        var sm = SoundManager.instance;
        Assert.Equal("First", sm!.gameObject.name);
        Assert.Equal(1, world.Count(TooMany));
    }

    [Fact]
    public void Once_a_manager_is_destroyed_lookups_return_null_with_the_warning_and_callers_go_on()
    {
        using var world = new TestWorld();
        // Authored on an ordinary scene object, it goes with its scene.
        world.Load("Startup", () => new GameObject("Audio").AddComponent<SoundManager>());
        // Looked up while its scene is still loaded, so the null after the next load comes from
        // its destruction and not from a manager that was never found.
        Assert.NotNull(SoundManager.instance);
        world.Load(SceneNames.MainMenu);
        Assert.Null(SoundManager.instance);
        Assert.Equal(1, world.Count(QuitWarning));
        Assert.True(SoundManager.applicationIsQuitting);
        // What every caller writes: nothing plays and nothing throws.
        SoundManager.instance?.PlayEffect(GameClips.Door);
        Assert.Null(SoundManager.instance);
        Assert.DoesNotContain(world.Host.Audio, e => e.Kind == AudioEventKind.OneShot);
    }

    [Fact]
    public void Each_running_game_has_its_own_manager()
    {
        using var a = new TestWorld();
        var first = SoundManager.instance;
        using var b = new TestWorld();
        var second = SoundManager.instance;
        Assert.NotSame(first, second);
        // Creating b had made it the current engine; with a current again, the lookup must go back
        // to a's manager.
        a.Engine.MakeCurrent();
        Assert.Same(first, SoundManager.instance);
    }
}
