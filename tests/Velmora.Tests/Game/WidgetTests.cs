/*
 * Checks buttons, drags, blinking, typing, slides, sprite sizing and the real-time clock by
 * running them frame by frame without a window. Most tests get a loaded scene from Host, already
 * one frame old, and then alternate pointer calls or RunFor with assertions on public state. The
 * typewriter and slide tests build their own host, because they need another frame time or their
 * own first step. Objects are created inside the build callback and kept in captured locals, so
 * those locals are usable only after Load has run. Pointer positions rely on the 1280 by 720
 * screen together with the scale that OrthoCamera sets.
 */
using Velmora.Game.Frontend;

namespace Velmora.Tests.Game;

/// <summary>The interface widgets in small scenes on the headless host, driven by the pointer and the clock.</summary>
public class WidgetTests
{
    /// <summary>
    /// The screen size is set before the scene loads, so the build callback and the first frame
    /// already see 1280 by 720, with (640, 360) as the centre. One frame has run by the time the
    /// host is returned. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Host(Action build)
    {
        var host = new HeadlessHost(new EngineOptions());
        host.SetScreen(1280, 720);
        host.Load(build);
        host.Step();
        return host;
    }

    /// <summary>An orthographic camera 10 units back: 1 unit is 72 screen pixels, the origin at the centre.</summary>
    private static void OrthoCamera()
    {
        // An orthographicSize of 5 is half the view height, so 10 units fill 720 pixels and give
        // 72 pixels per unit. Changing this size or the screen height in Host breaks the pointer
        // arithmetic in the drag tests.
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    [Fact]
    public void A_tween_button_waits_its_delay_then_slides_over_its_seconds_and_each_showing_slides_again()
    {
        GameObject button = null;
        using var host = Host(() =>
        {
            button = new GameObject("Btn");
            // Hidden before the tween is added, so the frame run by Host does not use up any of
            // the delay; the wait counts from the SetActive(true) below.
            button.SetActive(false);
            var tween = button.AddComponent<TweenBtn>();
            (tween.val, tween.Speed, tween.delay) = (100f, 2, 1);
        });
        button.SetActive(true);
        host.RunFor(0.9f);
        Assert.Equal(0f, button.transform.localPosition.x);
        host.RunFor(1.1f);   // 1 s into the 2 s slide
        // A linear slide would be at 50 here, so the range tells easing from even motion and still
        // leaves room for frame rounding.
        Assert.InRange(button.transform.localPosition.x, 70f, 80f);   // eased out: three quarters of the way
        // That makes 3.1 s in all, just past the 1 s delay plus the 2 s slide. The exact
        // comparison that follows requires the slide to finish on its target, not merely near it.
        host.RunFor(1.1f);
        Assert.Equal(100f, button.transform.localPosition.x);

        // Shown again from the start: the slide waits its delay again.
        button.transform.localPosition = new Vector3(-300, 0, 0);
        button.SetActive(false);
        button.SetActive(true);
        host.RunFor(0.9f);
        Assert.Equal(-300f, button.transform.localPosition.x);
        // Again 3.1 s since the showing. The end is 100 from a start of -300 as it was from 0, so
        // val is the place to reach and not a distance to add.
        host.RunFor(2.2f);
        Assert.Equal(100f, button.transform.localPosition.x);
    }

    /// <summary>
    /// The pairs are (onSprite, swap): a world sprite or a canvas image, each with and without the
    /// picture change.
    /// </summary>
    public static TheoryData<bool, bool> ButtonModes => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(ButtonModes))]
    public void A_sprite_button_tints_while_pressed_and_swaps_its_picture_only_when_asked(bool onSprite, bool swap)
    {
        var normal = Sprite.Solid("normal");
        var pressed = Sprite.Solid("pressed");
        SpriteButton button = null;
        int clicks = 0;
        using var host = Host(() =>
        {
            OrthoCamera();
            GameObject go;
            if (onSprite)
            {
                go = new GameObject("Btn");
                go.AddComponent<SpriteRenderer>().sprite = normal;
                go.AddComponent<BoxCollider2D>();
            }
            else
            {
                var canvas = Ui.Canvas("Canvas", 0);
                go = Ui.Image(canvas.transform, "Btn", Vector2.zero, new Vector2(100, 100), Color.white).gameObject;
                go.GetComponent<Image>().sprite = normal;
            }
            button = go.AddComponent<SpriteButton>();
            button.onPress = Color.red;
            button.onRelease = Color.green;
            button.SpriteHovers = swap;
            // Set even when swap is false, so those cases prove that the flag, and not a missing
            // picture, keeps the normal one showing.
            button.onPressSprite = pressed;
            button.onClick.AddListener(() => clicks++);
        });
        // Tint and Picture read whichever component this mode put on the button, so one set of
        // assertions serves both the world sprite and the canvas image.
        Color Tint() => onSprite ? button.GetComponent<SpriteRenderer>().color : button.GetComponent<Image>().color;
        Sprite Picture() => onSprite ? button.GetComponent<SpriteRenderer>().sprite : button.GetComponent<Image>().sprite;

        host.PressPointer(new Vector2(640, 360));
        Assert.Equal((Color.red, swap ? pressed : normal), (Tint(), Picture()));
        // Let go at the point where it was pressed, which must count as exactly one click. The
        // tint goes to onRelease, green, and not back to the colour the button had before the
        // press.
        host.ReleasePointer();
        Assert.Equal((Color.green, normal), (Tint(), Picture()));
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A null clamp type stands for a drag with isClamped off. With the offset the pointer's (2,
    /// 1.5) becomes (2.5, -0.5); that y already sits on its lower limit, so clamping Y changes
    /// nothing, while XY also cuts x to 1.
    /// </summary>
    public static TheoryData<UIDragObject.ClampType?, bool, Vector3> DragCases => new()
    {
        // The pointer goes from the centre to (+2, +1.5) units; the limits are x in [-1, 1], y in [-0.5, 0.5].
        { null, false, new Vector3(2f, 1.5f, 0f) },
        { UIDragObject.ClampType.X, false, new Vector3(1f, 1.5f, 0f) },
        { UIDragObject.ClampType.Y, false, new Vector3(2f, 0.5f, 0f) },
        { UIDragObject.ClampType.XY, false, new Vector3(1f, 0.5f, 0f) },
        // The offset (0.5, -2) is added before the limits.
        { null, true, new Vector3(2.5f, -0.5f, 0f) },
        { UIDragObject.ClampType.Y, true, new Vector3(2.5f, -0.5f, 0f) },
        { UIDragObject.ClampType.XY, true, new Vector3(1f, -0.5f, 0f) },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void A_drag_follows_the_pointer_within_the_limits_of_its_axes(UIDragObject.ClampType? clamp, bool useOffset, Vector3 expected)
    {
        UIDragObject drag = null;
        using var host = Host(() =>
        {
            OrthoCamera();
            var go = new GameObject("Drag");
            go.AddComponent<SpriteRenderer>().sprite = Sprite.Solid("knob");
            go.AddComponent<BoxCollider2D>();
            drag = go.AddComponent<UIDragObject>();
            drag.isClamped = clamp != null;
            // The X given for a null clamp must have no effect while isClamped is false: the first
            // case expects x = 2, where an active X limit would give 1.
            drag.clampType = clamp ?? UIDragObject.ClampType.X;
            (drag.Min_X, drag.Max_X, drag.Min_Y, drag.Max_Y) = (-1f, 1f, -0.5f, 0.5f);
            drag.UseOffset = useOffset;
            drag.offset = new Vector2(0.5f, -2f);
        });
        host.PressPointer(new Vector2(640, 360));
        // The move is 144 pixels right and 108 up, which at 72 pixels per unit is (2, 1.5). Screen
        // y grows upwards here, in step with world y.
        host.MovePointer(new Vector2(640 + 2 * 72, 360 + 1.5f * 72));
        host.ReleasePointer();
        var p = drag.transform.localPosition;
        // A small distance is allowed because the position goes through a screen-to-world
        // conversion in floats.
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"at {p}, not {expected}");
    }

    [Fact]
    public void A_drag_with_its_shape_switched_off_stays_and_a_clamp_pulls_z_to_zero()
    {
        UIDragObject drag = null;
        using var host = Host(() =>
        {
            OrthoCamera();
            var go = new GameObject("Drag");
            go.transform.position = new Vector3(0, 0, 0);
            go.AddComponent<BoxCollider2D>();
            drag = go.AddComponent<UIDragObject>();
        });
        // Without an enabled shape the press finds nothing to grab. Had it taken hold, the move of
        // (160, 140) pixels would have carried the object about (2.2, 1.9) units.
        drag.GetComponent<BoxCollider2D>().enabled = false;
        host.PressPointer(new Vector2(640, 360));
        host.MovePointer(new Vector2(800, 500));
        host.ReleasePointer();
        Assert.Equal(Vector3.zero, drag.transform.localPosition);

        // No pointer is involved in this half: one frame with isClamped on is enough to apply the
        // clamp. Both x = 0.2 and y = 0.1 must survive, y because it lies within its limits and x
        // because the type is Y, so only z changes.
        drag.transform.localPosition = new Vector3(0.2f, 0.1f, 3f);
        drag.isClamped = true;
        drag.clampType = UIDragObject.ClampType.Y;
        (drag.Min_Y, drag.Max_Y) = (-1f, 1f);
        host.Step();
        Assert.Equal(new Vector3(0.2f, 0.1f, 0f), drag.transform.localPosition);
    }

    [Fact]
    public void The_arrow_blinks_half_a_second_on_and_half_off_and_one_that_starts_hidden_never_shows()
    {
        GameObject arrow = null, hidden = null;
        using var host = Host(() =>
        {
            arrow = new GameObject("Arrow");
            // The blinker sits on an object of its own, so it keeps running while the arrow it
            // switches is inactive.
            new GameObject("Blink").AddComponent<ArrowBlink>().BlinkingArrow = arrow;
            hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            new GameObject("Blink2").AddComponent<ArrowBlink>().BlinkingArrow = hidden;
        });
        var seen = new List<bool>();
        // Twelve samples of 0.25 s cover three full cycles of one second, enough to show that the
        // rhythm repeats.
        for (int i = 0; i < 12; i++)
        {
            host.RunFor(0.25f);
            seen.Add(arrow.activeSelf);
            Assert.False(hidden.activeSelf);
        }
        // Sampled every quarter second from the first frame: on, off, on, ...
        Assert.Equal(new[] { true, false, false, true, true, false, false, true, true, false, false, true }, seen);
    }

    [Fact]
    public void The_typewriter_adds_a_character_every_twentieth_of_a_second_until_the_whole_text_shows_and_keeps_it_when_hidden()
    {
        TypeWritter writer = null;
        Text label = null;
        // At 0.01 s a frame, one character falls due every five frames, fine enough to count
        // letters exactly.
        using var host = new HeadlessHost(new EngineOptions(), frameTime: 0.01f);
        host.Load(() =>
        {
            var canvas = Ui.Canvas("Canvas", 0);
            label = Ui.Label(canvas.transform, "Label", "", 20, Vector2.zero);
            writer = label.gameObject.AddComponent<TypeWritter>();
            writer.ShowText = label;
            writer.output = "Drive";
            // With this starting value the first frame already writes a letter, as the "D" below
            // shows.
            writer.currentTime = -1f;
        });
        host.Step();
        Assert.Equal("D", label.text);
        // Ten frames, or two intervals of 0.05 s, add "r" and "i".
        host.RunFor(0.1f);
        Assert.Equal("Dri", label.text);
        label.gameObject.SetActive(false);
        host.RunFor(1f);
        label.gameObject.SetActive(true);
        // A whole second passed while hidden, yet this frame adds a single letter: typing resumes
        // at "Dri" without starting over or catching up.
        host.Step();
        Assert.Equal("Driv", label.text);
        host.RunFor(1f);
        // The position stops at 5, the length of the text, although the second that ran had time
        // for twenty letters.
        Assert.Equal(("Drive", 5), (label.text, writer.pos));
    }

    [Fact]
    public void The_slide_loader_makes_one_slide_per_picture_in_order_and_a_clicked_slide_is_shown()
    {
        var pictures = new[] { Sprite.Solid("first"), Sprite.Solid("second"), Sprite.Solid("third") };
        SlideShow show = null;
        using var host = new HeadlessHost(new EngineOptions());
        host.Load(() =>
        {
            var canvas = Ui.Canvas("Canvas", 0);
            var slides = new GameObject("Slides", canvas.transform);
            slides.AddComponent<RectTransform>().Stretch();
            show = slides.AddComponent<SlideShow>();
            show.slideRoot = slides.transform;
            show.secondsPerSlide = 1f;
            // The template is placed off the origin and switched off, so the checks below prove
            // that the copies are moved to zero and that the first one is made active.
            var template = Ui.Image(canvas.transform, "Slide", new Vector2(50, 50), new Vector2(100, 100), Color.white).gameObject;
            template.AddComponent<SelectImage>();
            template.SetActive(false);
            var loader = canvas.AddComponent<ImageLoader>();
            (loader.imagePrefab, loader.slideSource, loader.slideImageCollection) = (template, slides.transform, pictures);
        });
        host.Step(2);
        var made = Enumerable.Range(0, show.slideRoot.childCount).Select(i => show.slideRoot.GetChild(i)).ToArray();
        Assert.Equal(new[] { "first", "second", "third" }, made.Select(t => t.GetComponent<Image>().sprite.name));
        Assert.All(made, t => Assert.Equal(Vector3.zero, t.localPosition));
        Assert.Equal(new[] { true, false, false }, made.Select(t => t.gameObject.activeSelf));

        // Just over one slide's second and well short of two, so the show advances exactly once.
        host.RunFor(1.05f);
        Assert.Equal(1, show.Index);
        // Calls the click handler directly. Picture 2 must replace picture 1 as the only active
        // slide.
        made[2].GetComponent<SelectImage>().OnSelectImage();
        Assert.Equal(new[] { false, false, true }, made.Select(t => t.gameObject.activeSelf));
    }

    /// <summary>
    /// Measured size is pixels / pixels per unit * 100, and the custom scale is wanted / measured.
    /// The second row gives 64 / 32 * 100 = 200 both ways, hence 50 / 200 = 0.25 and 400 / 200 = 2.
    /// </summary>
    public static TheoryData<float, float, float, Vector2, Vector3, Vector3> SizingCases => new()
    {
        // picture pixels (w, h), pixels per unit of the picture, wanted pixels: pixel-perfect scale, custom scale
        { 200f, 100f, 100f, new Vector2(100, 100), new Vector3(1, 1, 1), new Vector3(0.5f, 1f, 1f) },
        { 64f, 64f, 32f, new Vector2(50, 400), new Vector3(1, 1, 1), new Vector3(0.25f, 2f, 1f) },
    };

    [Theory]
    [MemberData(nameof(SizingCases))]
    public void A_custom_sprite_shows_at_its_own_pixels_or_at_the_pixels_asked(float w, float h, float ppu, Vector2 wanted, Vector3 perfect, Vector3 custom)
    {
        CustomSprite sizing = null;
        using var host = Host(() =>
        {
            var go = new GameObject("Sprite");
            go.AddComponent<SpriteRenderer>().sprite = new Sprite { pixelSize = new Vector2(w, h), pixelsPerUnit = ppu };
            sizing = go.AddComponent<CustomSprite>();
        });
        host.Step();
        // Measured at 100 pixels a unit, whatever the picture's own figure.
        Assert.Equal((w / ppu * 100f, h / ppu * 100f), (sizing.s_width, sizing.s_height));
        sizing.PixelPerfect();
        Assert.Equal(perfect, sizing.transform.localScale);
        Assert.Equal(new Vector2(sizing.s_width, sizing.s_height), sizing.customPixelVector);
        // Must come after PixelPerfect, which overwrites customPixelVector with the measured size.
        sizing.customPixelVector = wanted;
        sizing.CustomPixel();
        Assert.Equal(custom, sizing.transform.localScale);
    }

    [Fact]
    public void Real_time_runs_while_the_game_stands_still()
    {
        using var host = Host(() => { });
        Time.timeScale = 0f;
        // Both clocks have already run for a frame, so the checks compare against these readings
        // and not against zero.
        float before = RealTime.time, gameBefore = Time.time;
        host.RunFor(1f);
        Assert.InRange(RealTime.time - before, 0.99f, 1.01f);
        Assert.Equal(gameBefore, Time.time);
        Assert.True(RealTime.deltaTime > 0f);
        Time.timeScale = 1f;
    }
}
