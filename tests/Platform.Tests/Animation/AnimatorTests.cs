/*
 * Checks how an Animator moves between states on triggers. Setting a trigger only queues it: the
 * next frame evaluates the queue in the order it was filled, looks up each move and clears the
 * trigger. xUnit builds a new instance of the class for each case, so every test has its own host
 * and an animator already in idle, then sets triggers, steps frames and reads the state.
 */
namespace Marbleton.Platform.Tests.Animation;

public class AnimatorTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly Animator anim;

    public AnimatorTests()
    {
        // GameObject takes no host, so the engine is made current first. The one frame run
        // afterwards has the animator evaluated once before a test starts.
        host.Engine.MakeCurrent();
        anim = new GameObject("Clown").AddComponent<Animator>();
        host.Frames(1);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("walk")]
    [InlineData("run")]
    [InlineData("attack")]
    [InlineData("dead")]
    [InlineData("laughing")]
    [InlineData("cutmyrop")]
    public void A_trigger_switches_to_its_state_on_the_next_evaluation(string trigger)
    {
        Assert.Equal("idle", anim.CurrentState);
        anim.SetTrigger(trigger);
        Assert.Equal("idle", anim.CurrentState); // consumed after Update, not at once
        host.Frames(1);
        Assert.Equal(trigger, anim.CurrentState);
        Assert.Equal(0f, anim.StateTime);
        Assert.False(anim.IsTriggerSet(trigger));
    }

    [Fact]
    public void Firing_the_playing_state_every_frame_does_not_restart_it()
    {
        anim.SetTrigger("walk");
        host.Frames(1);
        // The frame that enters walk leaves StateTime at 0, so 30 more frames add exactly 30
        // steps; a restart on the way would leave less.
        for (var i = 0; i < 30; i++) { anim.SetTrigger("walk"); host.Frames(1); }
        Assert.Equal("walk", anim.CurrentState);
        Assert.Equal(30 * (float)HeadlessHost.Step, anim.StateTime, 3);
    }

    [Fact]
    public void State_time_follows_the_game_clock_and_the_speed()
    {
        host.Engine.Clock.TimeScale = 0.4f;
        anim.speed = 2f;
        // Idle may already have run for a while, so only the difference counts: 60 steps of 1/60 s
        // x 0.4 x 2 = 0.8 s.
        var before = anim.StateTime;
        host.Frames(60);
        Assert.Equal(60 * HeadlessHost.Step * 0.4 * 2, anim.StateTime - before, 3);
    }

    [Fact]
    public void A_reset_trigger_is_never_taken()
    {
        anim.SetTrigger("run");
        anim.ResetTrigger("run");
        host.Frames(1);
        Assert.Equal("idle", anim.CurrentState);
    }

    [Fact]
    public void Dead_holds_and_the_table_can_refuse_or_redirect_triggers()
    {
        anim.AddTransition("attack", "walk", null);          // an attack is not cut short by walking
        anim.AddTransition(Animator.AnyState, "hit", "dead");
        anim.SetTrigger("attack");
        host.Frames(1);
        anim.SetTrigger("walk");
        host.Frames(1);
        Assert.Equal("attack", anim.CurrentState);
        anim.SetTrigger("hit");
        host.Frames(1);
        Assert.Equal("dead", anim.CurrentState);
        anim.SetTrigger("idle");
        anim.SetTrigger("run");
        host.Frames(1);
        Assert.Equal("dead", anim.CurrentState);
        // Still attack: neither the refused walk nor the triggers ignored in dead touched the
        // history.
        Assert.Equal("attack", anim.PreviousState);
    }

    [Fact]
    public void Several_triggers_in_one_frame_are_taken_in_order()
    {
        anim.SetTrigger("walk");
        anim.SetTrigger("attack");
        host.Frames(1);
        // One evaluation goes idle, walk, attack, which is why the previous state is walk and not
        // idle.
        Assert.Equal("attack", anim.CurrentState);
        Assert.Equal("walk", anim.PreviousState);
    }
}
