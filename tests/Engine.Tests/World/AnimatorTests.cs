/*
 * Plays keyed clips on a small worker, arm and hand hierarchy and reads the resulting poses. The
 * constructor adds an idle state that keeps the arm at 0 and a one-second throw whose height is 1
 * plus the elapsed seconds, so a pose tells directly how far playback has come. Tests then switch
 * states, fade, change speed or toggle the component, step the host and compare transforms.
 */
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Engine.Tests.World;

[Collection("engine statics")]
public class AnimatorTests : WorldFixture
{
    private readonly SceneObject worker;
    private readonly Transform arm;
    private readonly SceneObject hand;
    private readonly Animator animator;

    public AnimatorTests()
    {
        worker = new SceneObject("Worker");
        arm = new SceneObject("Arm", worker.transform).transform;
        hand = new SceneObject("Hand", arm);
        animator = worker.AddComponent<Animator>();
        // Idle holds the arm down; the throw swings it up over one second and shows the hand at its end.
        animator.AddState("Idle", new AnimationClip("Idle", loop: true)
            .Position("Arm", (0f, new Vector3(0, 0, 0)), (2f, new Vector3(0, 0, 0)))
            .Rotation("Arm", (0f, Vector3.Zero), (2f, Vector3.Zero)));
        // Linear keys make the expected height simple: at 0.25 s the arm is at 1.25. Parts are
        // addressed by their path below the animator's object, as in "Arm/Hand".
        var throwClip = new AnimationClip("Throw") { interpolation = KeyInterpolation.Linear }
            .Position("Arm", (0f, new Vector3(0, 1, 0)), (1f, new Vector3(0, 2, 0)))
            .Rotation("Arm", (0f, new Vector3(0, 0, 90)), (1f, new Vector3(0, 0, 90)))
            .Active("Arm/Hand", (0f, false), (0.99f, true));
        animator.AddState("Throw", throwClip);
    }

    [Fact]
    public void Enabling_plays_the_default_state_from_its_start_and_holds_its_last_pose()
    {
        animator.defaultState = "Throw";
        // Disabled before the first step, so half a second passes without any state posing the
        // arm.
        animator.enabled = false;
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, arm.localPosition);

        animator.enabled = true;
        host.Step();
        Assert.Equal("Throw", animator.GetCurrentStateName());
        // The enabling frame already advances the clip by one step of 1/60 s.
        Assert.Equal(1f + 1f / 60f, arm.localPosition.Y, 3);
        Assert.False(hand.activeSelf);

        host.StepSeconds(2f);
        // Two seconds exceed the one-second clip: the pose stays on the last key and the hand,
        // keyed on at 0.99 s, stays visible, while normalizedTime runs on past 1.
        Assert.Equal(2f, arm.localPosition.Y, 4);
        Assert.True(hand.activeSelf);
        Assert.False(animator.IsPlaying);
        Assert.True(animator.normalizedTime > 1f);

        // Enabled again, it throws again from the start.
        animator.enabled = false;
        animator.enabled = true;
        host.Step();
        Assert.True(arm.localPosition.Y < 1.1f);
    }

    [Fact]
    public void Cross_fade_blends_the_poses_linearly_over_its_time()
    {
        host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateName());

        animator.CrossFade("Throw", 0.5f);
        host.StepSeconds(0.25f);
        Assert.True(animator.IsInTransition);
        // Halfway through the fade: half of idle (0) and half of the throw at 0.25 s (1.25).
        Assert.Equal(0.625f, arm.localPosition.Y, 2);
        Assert.Equal(45f, arm.localEulerAngles.Z, 1);

        host.StepSeconds(0.25f);
        Assert.False(animator.IsInTransition);
        // The throw has played 0.5 s by now, so its clock started with the fade and not after it.
        Assert.Equal(1.5f, arm.localPosition.Y, 2);
        Assert.Equal(90f, arm.localEulerAngles.Z, 1);
    }

    [Fact]
    public void Speed_zero_freezes_the_pose_and_one_lets_it_play_on()
    {
        animator.Play("Throw");
        host.StepSeconds(0.5f);
        float y = arm.localPosition.Y;

        animator.speed = 0f;
        host.StepSeconds(1f);
        Assert.Equal(y, arm.localPosition.Y);
        animator.CrossFade("Idle", 0.1f);
        host.StepSeconds(0.5f);
        Assert.Equal(y, arm.localPosition.Y);
        // The 0.1 s fade is still open after 0.5 s, because speed zero stops the fade's clock as
        // well as the clip's.
        Assert.True(animator.IsInTransition);

        animator.speed = 1f;
        // Enough for the whole 0.1 s fade, which now ends on idle's height of 0.
        host.StepSeconds(0.2f);
        Assert.Equal(0f, arm.localPosition.Y, 4);
        Assert.Equal("Idle", animator.GetCurrentStateName());
    }

    [Fact]
    public void Unknown_states_and_parts_are_logged_and_change_nothing()
    {
        animator.Play("Throw");
        host.StepSeconds(0.5f);
        var pose = arm.localPosition;

        animator.Play("Dance");
        animator.CrossFade("Wave", 0.2f);
        host.Step();
        Assert.Equal("Throw", animator.GetCurrentStateName());
        Assert.True(host.Log.Contains("has no state 'Dance'"));
        Assert.True(host.Log.Contains("has no state 'Wave'"));
        // The throw keeps moving, so a failed request leaves the current state playing and does
        // not freeze it.
        Assert.True(arm.localPosition.Y > pose.Y);

        animator.AddState("Ghost", new AnimationClip("Ghost").Position("Missing/Part", (0f, Vector3.One), (1f, Vector3.One)));
        animator.Play("Ghost");
        host.StepFrames(5);
        // Five frames with a missing part produce a single log line.
        Assert.Single(host.Log.Lines, l => l.Message.Contains("no part 'Missing/Part'"));
    }
}
