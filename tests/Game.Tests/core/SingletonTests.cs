/*
 * Checks the two ways to claim a Singleton slot. ClaimIfFree refuses a second claimant but leaves
 * it alive to try again later, while ClaimGameWide holds the slot across scene loads and removes a
 * refused claimant's object. Value answers for the current engine, so a test with two worlds
 * depends on which engine is current.
 */
using Marbleton.Platform;

namespace Marbleton.Game.Tests;

public class SingletonTests
{
    /// <summary>
    /// Private to this class, so no other test claims the same Singleton&lt;Probe&gt; slot.
    /// </summary>
    sealed class Probe : MonoBehaviour { }

    [Fact]
    public void A_scene_singleton_keeps_the_first_until_it_is_gone_and_each_engine_has_its_own()
    {
        using var a = new TestWorld();
        Probe first = null!, second = null!;
        a.Load("A", () => { first = TestWorld.Make<Probe>("First"); second = TestWorld.Make<Probe>("Second"); });
        Assert.True(Singleton<Probe>.ClaimIfFree(first));
        Assert.False(Singleton<Probe>.ClaimIfFree(second));
        Assert.Same(first, Singleton<Probe>.Value);

        using (var b = new TestWorld())
        {
            Probe other = null!;
            b.Load("B", () => other = TestWorld.Make<Probe>("Other"));
            Assert.Null(Singleton<Probe>.Value);
            Assert.True(Singleton<Probe>.ClaimIfFree(other));
            Assert.Same(other, Singleton<Probe>.Value);
        }

        // Value is read for world a again only after its engine is made current.
        a.Engine.MakeCurrent();
        Assert.Same(first, Singleton<Probe>.Value);
        EngineObject.Destroy(first.gameObject);
        // Destroy takes effect as the frame runs; after that the slot is free for the second
        // probe.
        a.Host.Frames(1);
        Assert.True(Singleton<Probe>.ClaimIfFree(second));
        Assert.Same(second, Singleton<Probe>.Value);
    }

    [Fact]
    public void A_game_wide_singleton_outlives_its_scene_and_a_later_copy_removes_its_object()
    {
        using var world = new TestWorld();
        Probe first = null!, copy = null!;
        world.Load("Startup", () => first = TestWorld.Make<Probe>("First"));
        Assert.True(Singleton<Probe>.ClaimGameWide(first));
        world.Load("Next", () => copy = TestWorld.Make<Probe>("Copy"));
        Assert.False(Singleton<Probe>.ClaimGameWide(copy));
        world.Host.Frames(1);
        Assert.True(first.IsAlive());
        Assert.False(copy.IsAlive());
        Assert.Same(first, Singleton<Probe>.Value);
    }
}
