/*
 * Tests clip playback through Animation and through an Animator with a controller. Rig gives a
 * root with a child arm, Lift moves that arm, and a Receiver on the root records the clip events.
 * The tests advance the host's time and then compare the arm's pose, the playing state and the
 * recorded calls.
 */
namespace Flipside.Tests.Presentation;

public class AnimationTests
{
    /// <summary>
    /// An event calls the method of the same name, so these names must match the strings given to
    /// Event. The list keeps order and repeats, so a double firing fails the comparison.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<string> calls = new();
        public void Bang() => calls.Add("Bang");
        public void Say(string s) => calls.Add(s);
    }

    /// <summary>
    /// The arm rises from 0 to 2 in one second, with the event halfway.
    /// </summary>
    static AnimationClip Lift() => new AnimationClip("lift")
        .Add(new AnimationCurve("arm", AnimatedProperty.LocalPosition, false,
            new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(0, 2, 0))))
        .Event(0.5f, "Bang");

    /// <summary>
    /// The child's name must stay "arm", because the curves find their target by it.
    /// </summary>
    static (GameObject root, Transform arm) Rig()
    {
        var root = new GameObject("rig");
        var arm = new GameObject("arm");
        arm.transform.SetParent(root.transform, false);
        return (root, arm.transform);
    }

    [Fact]
    public void A_preset_animation_plays_its_clip_when_started_and_fires_events_once()
    {
        using var host = TestHost.Create();
        var (root, arm) = Rig();
        var rx = root.AddComponent<Receiver>();
        var anim = root.AddComponent<Animation>();
        anim.clip = Lift();
        host.Step(1);
        Assert.True(anim.isPlaying);
        host.Advance(0.5f);
        // Precision 1 rounds to one decimal, so about 0.95 to 1.05 passes; that leaves room for
        // the frame already taken by Step(1).
        Assert.Equal(1.03f, arm.localPosition.Y, 1);
        // About 1.5 s have now passed, beyond the 1 s clip, and the arm must hold its last key.
        host.Advance(1f);
        Assert.False(anim.isPlaying);
        Assert.Equal(new Vector3(0, 2, 0), arm.localPosition);
        Assert.Equal(new[] { "Bang" }, rx.calls);
    }

    [Fact]
    public void Animator_parameters_choose_the_clip()
    {
        using var host = TestHost.Create();
        var (root, arm) = Rig();
        var rx = root.AddComponent<Receiver>();
        var spin = new AnimationClip("spin", loop: true)
            .Add(new AnimationCurve("arm", AnimatedProperty.LocalEulerAngles, false,
                new AnimationKey(0, Vector3.Zero), new AnimationKey(1, new Vector3(0, 0, 180))))
            .Event(0.25f, "Say", "tick");
        // The animator starts in idle, which has no clip. The null source lets the spin transition
        // be taken from whichever state is current, here lift.
        var controller = new AnimatorController("door")
            .Parameter("open", AnimatorParameterType.Bool)
            .Parameter("mode", AnimatorParameterType.Int)
            .State("idle", null)
            .State("lift", Lift())
            .State("spin", spin)
            .Transition("idle", "lift", new AnimatorCondition("open", AnimatorConditionMode.If))
            .Transition(null, "spin", new AnimatorCondition("mode", AnimatorConditionMode.Equals, 2))
            .Transition("spin", "idle", new AnimatorCondition("mode", AnimatorConditionMode.Equals, 0));
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        host.Step(3);
        Assert.True(animator.IsInState("idle"));

        animator.SetBool("open", true);
        host.Advance(2f);
        Assert.True(animator.IsInState("lift"));
        Assert.Equal(2f, arm.localPosition.Y, 3);

        animator.SetInteger("mode", 2);
        // The event sits at 0.25 s of a 1 s loop, so 1.3 s covers the ticks at 0.25 and 1.25 but
        // not the one at 2.25.
        host.Advance(1.3f);
        Assert.True(animator.IsInState("spin"));
        Assert.Equal(new[] { "Bang", "tick", "tick" }, rx.calls);

        animator.SetInteger("mode", 0);
        // Just one step, because "open" is still true and idle's transition to lift could be taken
        // on the next.
        host.Step(1);
        Assert.True(animator.IsInState("idle"));
        Assert.Equal(2, animator.GetInteger("mode") + 2);
    }

    [Fact]
    public void Unknown_parameters_are_logged_once_and_ignored()
    {
        using var host = TestHost.Create();
        using var log = new LogCapture();
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("c").State("s", null);
        // Two writes and one read of the undeclared name must give a single log line between them,
        // and the read returns false.
        animator.SetBool("nope", true);
        animator.SetBool("nope", true);
        Assert.False(animator.GetBool("nope"));
        Assert.Single(log.Lines, l => l.text.Contains("no parameter 'nope'"));
    }
}
