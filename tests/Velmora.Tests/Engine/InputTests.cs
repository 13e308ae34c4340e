/*
 * Checks what game code reads from the static Input class, frame by frame, while a test changes
 * the input of a HeadlessHost between frames. Run builds a host with one Probe, whose Update
 * stores the text that a reader function returns, so the list of texts is a record with one entry
 * per frame. A test then presses, moves and steps in a set order and compares the whole record.
 * SetKey and SetFinger only note a change that a later frame shows, whereas PressPointer,
 * MovePointer and ReleasePointer run a frame themselves.
 */
namespace Velmora.Tests.Engine;

public class InputTests
{
    /// <summary>Writes down, every frame, what a component reads from the input.</summary>
    private sealed class Probe : Behaviour
    {
        public Func<string> Read;
        public readonly List<string> Frames = new();
        public override void Update() => Frames.Add(Read());
    }

    /// <summary>
    /// The reader is set after Load has built the probe and before the first step, because Update
    /// calls it without a null check. The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Probe Probe) Run(Func<string> read)
    {
        var host = new HeadlessHost(new EngineOptions());
        Probe probe = null;
        host.Load(() => probe = new GameObject("Probe").AddComponent<Probe>());
        probe.Read = read;
        return (host, probe);
    }

    /// <summary>
    /// Three places for held, went down and went up: "HD-" is the frame of a press, "--U" the frame
    /// of a release, in which the key no longer counts as held.
    /// </summary>
    private static string Keys(KeyCode k) =>
        (Input.GetKey(k) ? "H" : "-") + (Input.GetKeyDown(k) ? "D" : "-") + (Input.GetKeyUp(k) ? "U" : "-");

    // Per frame: what the host does before it ("p" press, "r" release, "t" press and release
    // between two frames, "d" two of those, "q" release and press again, "." nothing), and what the game reads in it.
    [Theory]
    [InlineData("p..r.", "HD-,H--,H--,--U,---")]
    [InlineData("t..", "HD-,--U,---")]          // a tap shorter than a frame: down, then up
    [InlineData("pr.", "HD-,--U,---")]
    [InlineData("p.q..", "HD-,H--,--U,HD-,H--")]  // released and pressed again between frames: both show
    [InlineData("d....", "HD-,--U,HD-,--U,---")]  // a double tap between two frames is two taps
    [InlineData("dp...", "HD-,--U,HD-,--U,HD-")]  // a press after it waits its turn
    public void Key_presses_and_releases_show_for_one_frame_each(string script, string expected)
    {
        var (host, probe) = Run(() => Keys(KeyCode.Escape));
        using (host)
        {
            foreach (char step in script)
            {
                if (step is 'p' or 't') host.Input.SetKey(KeyCode.Escape, true);
                // These tests run from top to bottom for one letter, and the order matters: "t"
                // passes the press above and then this release, while "q" passes this release and
                // then the press below.
                if (step is 'r' or 't' or 'q') host.Input.SetKey(KeyCode.Escape, false);
                if (step is 'q') host.Input.SetKey(KeyCode.Escape, true);
                if (step is 'd')
                {
                    host.Input.SetKey(KeyCode.Escape, true);
                    host.Input.SetKey(KeyCode.Escape, false);
                    host.Input.SetKey(KeyCode.Escape, true);
                    host.Input.SetKey(KeyCode.Escape, false);
                }
                // One step per letter, so the expected text has as many entries as the script has
                // letters. In "d...." the four changes made before the first frame are spread over
                // four frames, one each.
                host.Step();
            }
            Assert.Equal(expected, string.Join(",", probe.Frames));
        }
    }

    // Two keys and the pointer: "a"/"x" press/release escape, "b"/"y" space, "t" a tap of escape
    // between two frames, "m"/"n" the pointer, "." nothing; read as A (some key held) and D (some key went down).
    [Theory]
    [InlineData("a.b.x.y.", "AD,A-,AD,A-,A-,A-,--,--")]
    [InlineData("ab.xy", "AD,AD,A-,A-,--")]
    [InlineData("t.a", "AD,--,AD")]
    [InlineData("ax.b", "AD,--,--,AD")]
    [InlineData("m.n.", "AD,A-,A-,--,--,--")]  // pressing and releasing the pointer each run a frame of their own
    public void Any_key_is_held_while_one_is_and_goes_down_in_the_frames_one_does(string script, string expected)
    {
        // In "a.b.x.y." space goes down while escape is held and gives a second "AD". Letting go
        // of escape changes nothing, as space is still held; only the release of space gives "--".
        var (host, probe) = Run(() => (Input.anyKey ? "A" : "-") + (Input.anyKeyDown ? "D" : "-"));
        using (host)
        {
            foreach (char step in script)
            {
                switch (step)
                {
                    case 'a': host.Input.SetKey(KeyCode.Escape, true); break;
                    case 'x': host.Input.SetKey(KeyCode.Escape, false); break;
                    case 'b': host.Input.SetKey(KeyCode.Space, true); break;
                    case 'y': host.Input.SetKey(KeyCode.Space, false); break;
                    case 't': host.Input.SetKey(KeyCode.Escape, true); host.Input.SetKey(KeyCode.Escape, false); break;
                    // Press and release run a frame of their own and the step below adds another,
                    // so the four letters of "m.n." give six entries.
                    case 'm': host.PressPointer(new Vector2(10f, 10f)); break;
                    case 'n': host.ReleasePointer(); break;
                }
                host.Step();
            }
            Assert.Equal(expected, string.Join(",", probe.Frames));
        }
    }

    [Fact]
    public void Keys_can_be_asked_for_by_name_and_the_back_key_is_escape()
    {
        // Reads two keys by name, one through BackKey, and one key that nobody pressed, which must
        // read False.
        var (host, probe) = Run(() => $"{Input.GetKeyDown("f9")} {Input.GetKey("escape")} {Input.GetKey(Input.BackKey)} {Input.GetKey("left shift")}");
        using (host)
        {
            host.Input.SetKey(KeyCode.F9, true);
            host.Input.SetKey(KeyCode.Escape, true);
            host.Step();
            Assert.Equal("True True True False", probe.Frames[^1]);
            // An unknown key name throws, so a typing error does not pass for a key that is never
            // held.
            Assert.Throws<ArgumentException>(() => InputState.KeyNamed("hyperdrive"));
        }
    }

    /// <summary>
    /// Writes a frame as the mouse button's D or U, then each finger as id:phase:sideways movement,
    /// rounded to whole pixels. "U[0:Ended:0]" is a release in which the finger is still listed for
    /// one last frame.
    /// </summary>
    private static string Touches()
    {
        var parts = new List<string>();
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            parts.Add($"{t.fingerId}:{t.phase}:{t.deltaPosition.x:0}");
        }
        return (Input.GetMouseButtonDown(0) ? "D" : "") + (Input.GetMouseButtonUp(0) ? "U" : "") + "[" + string.Join(" ", parts) + "]";
    }

    [Fact]
    public void The_pointer_is_one_finger_with_its_phases()
    {
        var (host, probe) = Run(Touches);
        using (host)
        {
            host.PressPointer(new Vector2(100, 100));
            host.Step();
            host.MovePointer(new Vector2(130, 100));
            host.ReleasePointer();
            host.Step();
            // Five frames: the press, a step, the move, the release and a step. The move of 30
            // pixels shows only in its own frame, and the finger is gone in the frame after Ended.
            Assert.Equal(new[] { "D[0:Began:0]", "[0:Stationary:0]", "[0:Moved:30]", "U[0:Ended:0]", "[]" }, probe.Frames);
        }
    }

    [Fact]
    public void A_second_finger_makes_a_pinch()
    {
        float pinch = float.NaN;
        var (host, probe) = Run(() =>
        {
            if (Input.touchCount == 2)
            {
                // As a pinch camera reads it: previous spread minus current spread.
                Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
                // Taking each finger's movement off its position gives where it was a frame
                // earlier, so the result is positive when the fingers come closer.
                pinch = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition) - Vector2.Distance(a.position, b.position);
            }
            return Touches();
        });
        using (host)
        {
            // Set before the press because PressPointer runs the frame: that way both fingers
            // begin in the same one. The later pair is ordered the same way, so both movements
            // fall into one frame.
            host.Input.SetFinger(1, new Vector2(300, 100));
            host.PressPointer(new Vector2(100, 100));
            host.Input.SetFinger(1, new Vector2(260, 100));
            host.MovePointer(new Vector2(120, 100));
            // The spread shrinks from 300 - 100 = 200 to 260 - 120 = 140, so the pinch is 60. It
            // has to be read here, as the next frame still has two fingers, both at rest, and
            // would overwrite it with 0.
            Assert.Equal(60f, pinch, 3);
            host.Input.LiftFinger(1);
            host.Step();
            host.Step();
            Assert.Equal(new[] { "D[0:Began:0 1:Began:0]", "[0:Moved:20 1:Moved:-40]", "[0:Stationary:0 1:Ended:0]", "[0:Stationary:0]" }, probe.Frames);
        }
    }

    [Fact]
    public void The_wheel_can_pose_as_a_pinch_for_touch_cameras()
    {
        // Stays NaN until a frame shows two fingers, which tells "no pinch at all" from a pinch of
        // zero.
        float pinch = float.NaN;
        var (host, _) = Run(() =>
        {
            if (Input.touchCount == 2)
            {
                Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
                pinch = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition) - Vector2.Distance(a.position, b.position);
            }
            return "";
        });
        using (host)
        {
            host.Input.WheelNotches = 1f;
            host.Step();
            Assert.True(float.IsNaN(pinch), "off unless the host asks for it");
            host.Input.WheelPinchPixelsPerNotch = 40f;
            // The notch is given again because a frame uses up the notches it shows.
            host.Input.WheelNotches = 1f;
            host.Step();
            Assert.Equal(-40f, pinch, 3);      // wheel away from the player: fingers apart, zoom in
        }
    }

    [Fact]
    public void Pointer_axes_and_the_wheel_have_their_stated_scale_for_one_frame()
    {
        var (host, probe) = Run(() => $"{Input.GetAxis("Mouse X"):0.##} {Input.GetAxis("Mouse Y"):0.##} {Input.GetAxis("Mouse ScrollWheel"):0.##}");
        using (host)
        {
            host.Input.PointerPosition = new Vector2(500, 300);
            host.Step();
            host.Input.PointerPosition = new Vector2(525, 290);
            host.Input.WheelNotches = -2f;
            host.Step();
            host.Step();
            // The first position counts as no movement. After that 25 pixels read as 2.5 and -10
            // as -1, a tenth per pixel, and two notches as -0.2, a tenth per notch. The third
            // frame is back to zero.
            Assert.Equal(new[] { "0 0 0", "2.5 -1 -0.2", "0 0 0" }, probe.Frames);
            Assert.Throws<ArgumentException>(() => Input.GetAxis("Mouse Z"));
        }
    }

    [Fact]
    public void Quick_clicks_between_two_frames_each_click_where_they_happened_in_order()
    {
        var clicks = new List<string>();
        using var host = new HeadlessHost(new EngineOptions());
        host.Load(() =>
        {
            var canvas = Velmora.Tests.Support.Widgets.Canvas();
            // The buttons lie 300 to either side of the centre, so a click delivered at the wrong
            // position shows up as a wrong or missing name.
            Velmora.Tests.Support.Widgets.Button(canvas.transform, "Left", () => clicks.Add("Left")).GetComponent<RectTransform>().anchoredPosition = new Vector2(-300, 0);
            Velmora.Tests.Support.Widgets.Button(canvas.transform, "Right", () => clicks.Add("Right")).GetComponent<RectTransform>().anchoredPosition = new Vector2(300, 0);
        });
        var left = host.ClickPoint("Canvas/Left");
        var right = host.ClickPoint("Canvas/Right");
        // Three clicks and a move away, all before the next frame, as a remote desktop may send them.
        foreach (var at in new[] { left, left, right })
        {
            host.Input.PointerPosition = at;
            host.Input.PointerHeld = true;
            host.Input.PointerHeld = false;
        }
        // The pointer ends far from both buttons. The clicks count only if each press and release
        // keeps the position it was made at.
        host.Input.PointerPosition = new Vector2(5, 5);
        var seen = new List<string>();
        // Three clicks are six changes, and a press and its release do not share a frame, so six
        // frames are needed; the seventh shows that nothing follows.
        for (int i = 0; i < 7; i++)
        {
            host.Step();
            foreach (var e in host.Input.FrameEvents) seen.Add(e.ToString());
        }
        Assert.Equal(new[] { "Left", "Left", "Right" }, clicks);
        Assert.Equal(new[] { "Mouse0 down", "Mouse0 up", "Mouse0 down", "Mouse0 up", "Mouse0 down", "Mouse0 up" }, seen);
    }
}
