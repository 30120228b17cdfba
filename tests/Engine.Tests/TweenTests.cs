/*
 * Checks tweens by stepping a headless loop a counted number of frames and comparing the animated
 * values, callbacks and handles with what that much time should give. The frame counts rest on 60
 * frames a second, so RunFrames(30) is half a second. Each test makes its HeadlessHost first,
 * because the tweens are advanced by that host's frames, and disposes it at the end. Tweens reach
 * their values either through a transform or through a getter and setter over a local variable,
 * which the test then reads directly.
 */
using System.Numerics;

namespace Glintwhistle.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void A_move_lands_exactly_on_its_end_and_completes_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("car");
        go.transform.position = new Vector3(1, 2, 3);
        int completed = 0;
        go.transform.TweenMove(new Vector3(10, 0, -0.3f), 1f).SetEase(Ease.SineInOut).OnComplete(() => completed++);

        // The move lasts 60 frames, so 30 bring it to the middle: X runs from 1 to 10 and should
        // read 1 + 9 / 2 = 5.5.
        host.RunFrames(30);
        var half = go.transform.position;
        Assert.Equal(5.5f, half.X, 2);   // SineInOut is half way at half time
        Assert.Equal(0, completed);

        host.RunFrames(30);
        // Compared without a tolerance: the last step has to write the end value itself, not an
        // interpolated value close to it.
        Assert.Equal(new Vector3(10, 0, -0.3f), go.transform.position);
        Assert.Equal(1, completed);
        // Half a second past the end shows that the callback does not repeat and that the finished
        // tween has left the active list.
        host.RunFrames(30);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweener.Current.ActiveCount);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_so_chained_moves_continue()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("roll").transform;
        float first = float.NaN;
        // Records the height at the moment of completion, since the second tween moves the same
        // transform straight afterwards.
        t.TweenLocalMoveY(0.5f, 0.5f).OnComplete(() => first = t.localPosition.Y);
        // This one waits 0.5 s, by which time the first has lifted the roll; "by" is measured from there.
        t.TweenLocalMove(new Vector3(0, -0.5f, -14f), 0.5f).SetDelay(0.5f).SetRelative();
        // A quarter second in, the first tween is half way up (0.25) and the second is still in
        // its delay, so Z has not moved.
        host.RunFrames(15);
        Assert.Equal(0.25f, t.localPosition.Y, 3);
        Assert.Equal(0f, t.localPosition.Z);
        // At one second both are done. The relative move starts at Y 0.5 and adds -0.5, which
        // gives 0; a start read when the tween was created would have given -0.5.
        host.RunFrames(45);
        Assert.Equal(0.5f, first);
        Assert.Equal(0f, t.localPosition.Y, 5);
        Assert.Equal(-14f, t.localPosition.Z, 5);
    }

    [Fact]
    public void Scaled_tweens_stop_at_time_scale_zero_and_unscaled_ones_keep_going()
    {
        using var host = new HeadlessHost();
        float scaled = 0, unscaled = 0;
        bool called = false;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f);
        Tween.Fade(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(unscaled: true);
        Tween.DelayedCall(0.5f, () => called = true);
        // Set before any frame runs, so the scaled tween and the delayed call get no time at all
        // while the unscaled fade finishes its full second.
        host.Loop.Clock.timeScale = 0;
        host.RunFrames(60);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, unscaled);
        Assert.False(called);
        host.Loop.Clock.timeScale = 1;
        // The call is due after 30 scaled frames; the 31st leaves room for rounding in the summed
        // frame times.
        host.RunFrames(31);
        Assert.True(called);
    }

    [Fact]
    public void Next_frame_and_delayed_calls_wait_their_turn()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Brings the frame count to 1, so the next-frame call is due at 2 and the 0.1 s call, six
        // frames long, at 7. Running on to frame 11 would also show up a call that fired twice.
        host.RunFrames(1);
        Tween.NextFrame(() => seen.Add($"next@{Time.frameCount}"));
        Tween.DelayedCall(0.1f, () => seen.Add($"delayed@{Time.frameCount}"));
        host.RunFrames(10);
        Assert.Equal(new[] { "next@2", "delayed@7" }, seen);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_with_or_without_completing()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int aDone = 0;
        a.transform.TweenScale(2f, 1f).OnComplete(() => aDone++);
        a.transform.TweenMoveX(5f, 1f);
        b.transform.TweenScale(3f, 1f);
        float alpha = 1;
        // A getter and setter name no object, so SetTarget ties this fade to b; without it the
        // kill on b below would find one tween, not two.
        var fade = Tween.Fade(() => alpha, v => alpha = v, 0f, 1f).SetTarget(b);
        host.RunFrames(6);

        Assert.Equal(2, Tween.Kill(a));                 // the game object stands for its transform
        Assert.False(Tween.IsTweening(a.transform));
        // Scale reached after 6 of 60 frames. A kill without completing must leave it there,
        // neither put back nor carried to 2.
        var frozen = a.transform.localScale;
        // Completing writes the end values during the call, so scale 3 and alpha 0 can be read
        // with no further frame.
        Assert.Equal(2, Tween.Kill(b, complete: true));
        Assert.Equal(new Vector3(3), b.transform.localScale);
        Assert.Equal(0f, alpha);
        Assert.False(fade.IsActive);

        host.RunFrames(60);
        Assert.Equal(frozen, a.transform.localScale);
        Assert.Equal(0, aDone);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly_without_completing()
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        var go = new GameObject("customer");
        bool completed = false;
        var tween = go.transform.TweenRotate(new Vector3(0, 90, 0), 1f).OnComplete(() => completed = true);
        // Lets the rotation get under way, so that the object is destroyed with 50 frames of the
        // tween still to run.
        host.RunFrames(10);
        EngineObject.Destroy(go);
        host.RunFrames(60);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        // The tween has to notice that its target is gone and end; writing to it and logging the
        // resulting exception would fail here.
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Rotations_take_the_short_way_and_yoyo_loops_come_back()
    {
        using var host = new HeadlessHost();
        var cover = new GameObject("cover").transform;
        cover.TweenLocalRotate(new Vector3(0, 0, 240), 1f);   // the short way round is −120°
        // Half of -120° is -60°, which reads as 300°. The long way round would read 120° here,
        // though both ways end at 240°.
        host.RunFrames(30);
        Assert.Equal(300f, cover.localEulerAngles.Z, 1);
        host.RunFrames(30);
        Assert.Equal(240f, cover.localEulerAngles.Z, 1);

        var key = new GameObject("key").transform;
        // Each of the two loops lasts 0.5 s: up to 1.5 by frame 30, then back to 1 by frame 60.
        var pulse = key.TweenScale(1.5f, 0.5f).SetLoops(2, LoopType.Yoyo);
        host.RunFrames(30);
        Assert.Equal(1.5f, key.localScale.X, 3);
        host.RunFrames(30);
        Assert.Equal(Vector3.One, key.localScale);   // two rounds of a yoyo end where they began
        Assert.False(pulse.IsActive);
    }

    [Fact]
    public void Anchored_style_vector2_and_colour_tweens_work_through_getters_and_setters()
    {
        using var host = new HeadlessHost();
        var anchored = new Vector2(0, 5);
        var tint = Color.white;
        Tween.To(() => anchored, v => anchored = v, new Vector2(0, 20), 1f).SetEase(Ease.SineInOut);
        // Ends after 30 frames, half way through the run, and must hold its value from then on.
        // The target alpha of 0 checks that alpha is tweened along with the colour channels.
        Tween.To(() => tint, v => tint = v, Color.red.WithAlpha(0f), 0.5f);
        host.RunFrames(60);
        Assert.Equal(new Vector2(0, 20), anchored);
        Assert.Equal(Color.red.WithAlpha(0f), tint);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_other_tweens_carry_on()
    {
        using var host = new HeadlessHost();
        using var log = new MemoryLogSink();
        float v = 0;
        Tween.DelayedCall(0.1f, () => throw new InvalidOperationException("boom"));
        Tween.To(() => v, x => v = x, 1f, 0.5f);
        // The callback throws at about frame 6, while the other tween needs 30 frames, so reaching
        // 1 proves that it outlived the exception.
        host.RunFrames(40);
        Assert.Equal(1f, v);
        Assert.True(log.Contains("boom"));
    }

    /// <summary>
    /// NaN needs its own case because a comparison such as duration &lt; 0 is false for it. The
    /// exception must come from the call that creates the tween, before any frame runs.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_durations_are_refused(float duration)
    {
        using var host = new HeadlessHost();
        float v = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => v, x => v = x, 1f, duration));
    }

    /// <summary>While the loop reduces motion: moves, turns and scales end at once after their delay, a loop for ever stays put, fades and calls keep their time.</summary>
    [Fact]
    public void With_motion_reduced_moves_end_at_once_endless_loops_stay_put_and_fades_and_calls_keep_their_time()
    {
        using var host = new HeadlessHost();
        bool reduced = true;
        // The loop gets a callback, not a fixed value, so changing the captured variable later
        // switches motion back on.
        host.Loop.MotionReduced = _ => reduced;
        var go = new GameObject("sign");
        int moved = 0, called = 0;
        go.transform.TweenMove(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).OnComplete(() => moved++);
        var pulse = new GameObject("pulse");
        pulse.transform.TweenScale(2f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        float alpha = 0f;
        Tween.Fade(() => alpha, a => alpha = a, 1f, 1f);
        Tween.DelayedCall(1f, () => called++);

        host.RunFrames(15);
        Assert.Equal(Vector3.Zero, go.transform.position);   // still in its delay
        // 35 frames are about 0.58 s, just past the 0.5 s delay. A gliding move would have barely
        // started, so standing at the end shows the jump, while the fade is about 0.58 of the way.
        host.RunFrames(20);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
        Assert.Equal(1, moved);
        Assert.Equal(Vector3.One, pulse.transform.localScale);
        Assert.InRange(alpha, 0.4f, 0.8f);
        Assert.Equal(0, called);
        host.RunFrames(30);
        Assert.Equal(1f, alpha);
        Assert.Equal(1, called);

        // Full motion again: a new move glides.
        reduced = false;
        go.transform.TweenMove(Vector3.Zero, 1f);
        // Half way back from 10 to 0; the wide range only tells a glide from a jump to either end.
        host.RunFrames(30);
        Assert.InRange(go.transform.position.X, 1f, 9f);
    }
}
