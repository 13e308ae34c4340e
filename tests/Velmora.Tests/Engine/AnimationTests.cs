/*
 * Clips, animator parameters, tweens and a slide show are tested on a headless host, with no
 * window. A test makes its own HeadlessHost, builds its objects inside Load, then calls RunFor to
 * let time pass before it reads poses, flags or active slides. Parameter changes and a click on a
 * slide take effect within the call, so those are checked without running the host.
 */
namespace Velmora.Tests.Engine;

public class AnimationTests
{
    /// <summary>
    /// The clip lasts 1 s and the host runs 1.5 s, so the half second past the end shows the mode.
    /// Once stops at 1; Loop is at 1.5 - 1 = 0.5; PingPong is on its way back at 2 - 1.5 = 0.5;
    /// ClampForever holds 1 but still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, WrapMode.Once, 1f, false)]
    [InlineData(WrapMode.Loop, WrapMode.Once, 0.5f, true)]
    [InlineData(WrapMode.PingPong, WrapMode.Once, 0.5f, true)]
    [InlineData(WrapMode.ClampForever, WrapMode.Once, 1f, true)]
    [InlineData(WrapMode.Default, WrapMode.Loop, 0.5f, true)]   // the clip takes the player's mode
    public void A_clip_wraps_by_its_mode(WrapMode clipMode, WrapMode playerMode, float poseAt, bool playing)
    {
        using var host = new HeadlessHost(new EngineOptions());
        Animation anim = null;
        // NaN equals none of the expected poses, so a clip that never posed anything fails the
        // test.
        float posed = float.NaN;
        host.Load(() =>
        {
            anim = new GameObject("Door").AddComponent<Animation>();
            anim.wrapMode = playerMode;
            // Off, so that the Play call below is what starts the clip.
            anim.playAutomatically = false;
            anim.AddClip(new AnimationClip("Open", 1f, (_, t) => posed = t) { wrapMode = clipMode });
        });
        Assert.True(anim.Play("Open"));
        host.RunFor(1.5f);
        Assert.Equal(poseAt, posed, 2);
        Assert.Equal(playing, anim.IsPlaying("Open"));
    }

    [Fact]
    public void Playing_a_clip_that_is_not_there_warns_and_changes_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Animation anim = null;
        host.Load(() => anim = new GameObject("Door").AddComponent<Animation>());
        Assert.False(anim.Play("Close"));
        Assert.False(anim.isPlaying);
        Assert.Contains(host.Engine.Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("'Close'"));
    }

    [Fact]
    public void A_copy_keeps_its_clips_and_poses_itself()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Animation door = null;
        host.Load(() =>
        {
            door = new GameObject("Door").AddComponent<Animation>();
            door.playAutomatically = false;
            // The pose moves the object handed to it, not the captured door. That is what lets one
            // clip, shared by the copy, move the copy and leave the door at 0.
            door.AddClip(new AnimationClip("Open", 1f, (go, t) => go.transform.localPosition = new Vector3(t, 0f, 0f)));
        });
        var copy = EngineObject.Instantiate(door.gameObject).GetComponent<Animation>();
        Assert.True(copy.Play("Open"));
        host.RunFor(0.5f);
        Assert.Equal(0.5f, copy.transform.localPosition.x, 2);
        Assert.Equal(0f, door.transform.localPosition.x);
    }

    [Fact]
    public void An_animator_reports_a_parameter_only_when_it_changes()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Animator animator = null;
        host.Load(() => animator = new GameObject("Coach").AddComponent<Animator>());
        var changes = new List<string>();
        // The handler reads the parameter back during the event, so the new value must be stored
        // before the event is raised.
        animator.ParameterChanged += (_, name) => changes.Add($"{name}={animator.GetBool(name)}");
        // A parameter that was never set reads as false.
        Assert.False(animator.GetBool("Open"));
        animator.SetBool("Open", true);
        animator.SetBool("Open", true);
        animator.SetBool("Open", false);
        Assert.Equal(new[] { "Open=True", "Open=False" }, changes);
    }

    [Fact]
    public void Animator_parameters_match_by_text_and_a_copy_takes_them_over_on_its_own()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Animator animator = null;
        host.Load(() => animator = new GameObject("Figure").AddComponent<Animator>());
        animator.SetBool("Walk", true);
        animator.SetBool("Sit", false);
        // A name built at run time is a different string object with the same text.
        string walk = new string("Walk".ToCharArray());
        Assert.True(animator.GetBool(walk));
        // The match is by exact text, so a different case is a different name, and one that was
        // never set.
        Assert.False(animator.GetBool("walk"));
        Assert.Throws<ArgumentNullException>(() => animator.GetBool(null));

        var copy = EngineObject.Instantiate(animator.gameObject).GetComponent<Animator>();
        var changes = new List<string>();
        // Subscribed after the copy is made and on the copy alone, so the list holds just what
        // changes from the values it took over.
        copy.ParameterChanged += (_, name) => changes.Add(name);
        Assert.True(copy.GetBool("Walk"));
        copy.SetBool(walk, true);       // already true: no change to report
        copy.SetBool("Sit", true);
        Assert.Equal(new[] { "Sit" }, changes);
        // Setting Sit on the copy must not reach the animator it was copied from.
        Assert.False(animator.GetBool("Sit"));
    }

    [Fact]
    public void A_tween_moves_one_local_coordinate_over_real_seconds_and_axes_move_apart()
    {
        using var host = new HeadlessHost(new EngineOptions());
        GameObject panel = null;
        host.Load(() => panel = new GameObject("Panel"));
        panel.transform.localPosition = new Vector3(-400f, 0f, 0f);
        int done = 0;
        // With the time scale at 0, scaled time stands still; the tween can only move if it counts
        // real seconds.
        Time.timeScale = 0f;   // menus slide while the game is paused
        Tween.MoveLocalX(panel, 0f, 1f, onDone: () => done++);
        host.RunFor(0.5f);
        // Half of the 1 s is over, so x is halfway from -400 to 0.
        Assert.Equal(-200f, panel.transform.localPosition.x, 1);
        // Axis 1 is y. This move starts while the x move still has 0.5 s to go, and must not
        // replace it.
        Tween.MoveLocal(panel, 1, 100f, 0.5f);
        // At 1.1 s in total both moves have ended, each due at 1 s. The end position is compared
        // exactly, so a tween must land on its target and not just near it.
        host.RunFor(0.6f);
        Assert.Equal(new Vector3(0f, 100f, 0f), panel.transform.localPosition);
        Assert.Equal(1, done);
        Assert.False(panel.GetComponent<Tween>().IsRunning);

        // A new move of the same axis starts from where the old one stands; no time means at once.
        Tween.MoveLocalX(panel, 50f, 1f);
        host.RunFor(0.5f);
        // A duration of NaN counts as no time. No frame runs before the check, so the call itself
        // must set the position and drop the move towards 50 that was under way.
        Tween.MoveLocalX(panel, -10f, float.NaN);
        Assert.Equal(-10f, panel.transform.localPosition.x);
    }

    [Fact]
    public void A_slide_show_moves_on_by_itself_and_jumps_to_a_clicked_slide()
    {
        using var host = new HeadlessHost(new EngineOptions());
        SlideShow show = null;
        Transform root = null;
        host.Load(() =>
        {
            root = new GameObject("Slides").transform;
            show = new GameObject("Show").AddComponent<SlideShow>();
            show.slideRoot = root;
            show.secondsPerSlide = 2f;
        });
        // Slides made at run time, then the first one started, the way a loader does it.
        for (int i = 0; i < 3; i++) new GameObject("Slide" + i, root);
        Assert.Same(show, SlideShow.current);
        SlideShow.current.StartFirstSlide();
        // One digit per slide in child order, 1 for active: "010" means that the second slide
        // alone is showing.
        string Shown() => string.Join("", Enumerable.Range(0, 3).Select(i => root.GetChild(i).gameObject.activeSelf ? "1" : "0"));
        Assert.Equal("100", Shown());
        Time.timeScale = 0f;
        // Just over the 2 s of one slide, so the show moves on once; the time scale is 0, so it
        // too runs on real seconds.
        host.RunFor(2.1f);
        Assert.Equal("010", Shown());
        show.OnImageClicked(root.GetChild(2).gameObject);
        Assert.Equal("001", Shown());
        // After the last slide the show goes round to the first.
        host.RunFor(2.1f);
        Assert.Equal("100", Shown());
        // Deactivating the show's object must clear the static current, or later callers would
        // reach a show that is no longer active.
        show.gameObject.SetActive(false);
        Assert.Null(SlideShow.current);
    }
}
