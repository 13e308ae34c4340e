/*
 * Drives the engine's interface with simulated pointer input on a headless host and checks which
 * object receives each event. A test creates a HeadlessHost, builds its scene inside host.Load
 * with the small factory helpers, moves the pointer, then reads what the listeners or a Recorder
 * wrote down. Loading comes first, because pointer calls hit whatever scene exists at that moment.
 * Positions are window pixels, and the numbers assume a 1280 x 720 window except where the layout
 * test sets another.
 */
namespace Velmora.Tests.Engine;

public class UiTests
{
    /// <summary>Writes down the pointer events its object gets.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Kept in arrival order, so comparing the whole list catches an extra, missing or swapped
        /// event.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Only a press and a drag update this; after a release it still holds the point of the
        /// last drag.
        /// </summary>
        public Vector3 LastWorld;
        public void OnPointerDown(PointerEventData e) { Events.Add("down"); LastWorld = e.worldPosition; }
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) { Events.Add("drag"); LastWorld = e.worldPosition; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Middle of a 1280 x 720 window. A widget at anchored position zero under a canvas lies here.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    private static GameObject Canvas(string name, int sortingOrder, Transform parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// The Image is what the pointer finds, so a bare widget already blocks what lies behind it,
    /// even with no handler attached.
    /// </summary>
    private static Image Widget(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// Makes a 200 x 80 button that appends its own name to the shared list, which then shows which
    /// buttons fired and in what order. A null position means the parent's centre, so on a 1280 x
    /// 720 canvas the button spans x 540 to 740 and y 320 to 400.
    /// </summary>
    private static Button Button(Transform parent, string name, List<string> clicks, Vector2? position = null)
    {
        var b = Widget(parent, name, position ?? Vector2.zero, new Vector2(200f, 80f)).gameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Presses and releases at one point with no movement between, so no drag can begin.
    /// </summary>
    private static void Tap(HeadlessHost host, Vector2 at)
    {
        host.PressPointer(at);
        host.ReleasePointer();
    }

    /// <summary>
    /// Each row names a scene layout and the click log that one tap at the centre must leave; an
    /// empty string means nobody was clicked. The name doubles as the switch key, so a row and its
    /// case must be spelled alike. The contested widgets all cover the centre, which leaves
    /// stacking and the cover's settings to decide.
    /// </summary>
    [Theory]
    [InlineData("later sibling", "Top")]
    [InlineData("higher canvas made first", "High")]
    [InlineData("equal canvases, later one", "Second")]
    [InlineData("panel without a handler covers", "")]
    [InlineData("clear panel lets through", "Bottom")]
    [InlineData("clear touch area covers", "")]
    [InlineData("inactive cover", "Bottom")]
    [InlineData("non-interactable cover", "")]
    [InlineData("cover that is no raycast target", "Bottom")]
    [InlineData("nested canvas with its own sorting", "Nested")]
    [InlineData("nested canvas without its own sorting", "Top")]
    [InlineData("label on a button", "Bottom")]
    public void Only_the_topmost_widget_that_takes_input_gets_the_click(string layout, string expected)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var clicks = new List<string>();
        host.Load(() =>
        {
            switch (layout)
            {
                case "later sibling":
                {
                    var c = Canvas("Canvas", 0);
                    Button(c.transform, "Bottom", clicks);
                    Button(c.transform, "Top", clicks);
                    break;
                }
                case "higher canvas made first":
                    // The canvas with order 5 is created first, so creation order alone would
                    // favour Low; the sorting order has to win.
                    Button(Canvas("A", 5).transform, "High", clicks);
                    Button(Canvas("B", 1).transform, "Low", clicks);
                    break;
                case "equal canvases, later one":
                    Button(Canvas("A", 2).transform, "First", clicks);
                    Button(Canvas("B", 2).transform, "Second", clicks);
                    break;
                case "panel without a handler covers":
                case "clear panel lets through":
                case "clear touch area covers":
                case "inactive cover":
                case "non-interactable cover":
                case "cover that is no raycast target":
                {
                    // These six layouts share one scene: a button and a larger cover made after
                    // it, hence above it. The steps below alter only the cover. When none applies,
                    // the opaque cover has no handler and still swallows the tap.
                    var c = Canvas("Canvas", 0);
                    Button(c.transform, "Bottom", clicks);
                    var cover = Widget(c.transform, "Cover", Vector2.zero, new Vector2(400f, 400f));
                    if (layout == "non-interactable cover")
                    {
                        // A disabled button must neither fire nor let the tap fall to the button
                        // behind it.
                        var b = cover.gameObject.AddComponent<Button>();
                        b.onClick.AddListener(() => clicks.Add("Cover"));
                        b.interactable = false;
                    }
                    // The prefix matches two layouts. A fully transparent image alone lets the tap
                    // through to Bottom; the EventTrigger added to one of them on the next line
                    // makes the invisible area block.
                    if (layout.StartsWith("clear")) cover.color = Color.clear;
                    if (layout == "clear touch area covers") cover.gameObject.AddComponent<EventTrigger>();
                    if (layout == "inactive cover") cover.gameObject.SetActive(false);
                    if (layout == "cover that is no raycast target") cover.raycastTarget = false;
                    break;
                }
                case "nested canvas with its own sorting":
                case "nested canvas without its own sorting":
                {
                    var low = Canvas("Low", 0);
                    var nested = Canvas("Nested", 10, low.transform);
                    // The nested canvas carries order 10 in both layouts, and this flag decides
                    // whether it counts. When set, 10 beats the 3 of High; when not, the nested
                    // canvas ranks with its parent at 0 and Top wins.
                    nested.GetComponent<Canvas>().overrideSorting = layout == "nested canvas with its own sorting";
                    Button(nested.transform, "Nested", clicks);
                    Button(Canvas("High", 3).transform, "Top", clicks);
                    break;
                }
                case "label on a button":
                {
                    var b = Button(Canvas("Canvas", 0).transform, "Bottom", clicks);
                    var label = new GameObject("Text", b.transform);
                    label.AddComponent<RectTransform>().Stretch();
                    // The text becomes the topmost hit but has no click handler, so the event has
                    // to climb to its parent, the button.
                    label.AddComponent<Text>().raycastTarget = true;
                    break;
                }
            }
        });
        Tap(host, Centre);
        Assert.Equal(expected, string.Join(",", clicks));
    }

    /// <summary>
    /// Go spans x 540 to 740 and Other x 940 to 1140, so a shift of 400 px carries the pointer from
    /// the middle of one to the middle of the other. A click needs press and release over the same
    /// widget.
    /// </summary>
    [Fact]
    public void A_release_off_the_pressed_widget_is_no_click_and_a_press_elsewhere_clicks_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var clicks = new List<string>();
        Recorder rec = null;
        host.Load(() =>
        {
            var c = Canvas("Canvas", 0);
            // The recorder sits on the button's own object. Since the object that handles the drag
            // is also the pressed one, starting a drag does not cancel its click, which the third
            // gesture relies on.
            rec = Button(c.transform, "Go", clicks).gameObject.AddComponent<Recorder>();
            Button(c.transform, "Other", clicks, new Vector2(400f, 0f));
        });
        host.PressPointer(Centre);
        host.MovePointer(Centre + new Vector2(400f, 0f));
        host.ReleasePointer();
        Assert.Empty(clicks);
        // The pressed object gets the whole gesture, even the up after the pointer has left it,
        // and up comes before end.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, rec.Events);

        host.PressPointer(Centre + new Vector2(400f, 0f));
        host.MovePointer(Centre);
        host.ReleasePointer();
        Assert.Empty(clicks);

        // Wandering off and coming back before the release still clicks.
        host.PressPointer(Centre);
        host.MovePointer(Centre + new Vector2(400f, 0f));
        host.MovePointer(Centre + new Vector2(5f, 0f));
        host.ReleasePointer();
        Assert.Equal(new[] { "Go" }, clicks);
    }

    /// <summary>
    /// A time scale of zero stops scaled game time, so this passes only if click delivery does not
    /// wait on it.
    /// </summary>
    [Fact]
    public void Clicks_arrive_while_time_stands_still()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var clicks = new List<string>();
        host.Load(() => Button(Canvas("Canvas", 0).transform, "Resume", clicks));
        Time.timeScale = 0f;
        host.Click("Canvas/Resume");
        Assert.Equal(new[] { "Resume" }, clicks);
    }

    /// <summary>
    /// The button goes down and up again before any frame runs. Sampling PointerHeld once a frame
    /// would miss the tap, so the input has to remember the change itself.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_is_a_click()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var clicks = new List<string>();
        host.Load(() => Button(Canvas("Canvas", 0).transform, "Go", clicks));
        host.Input.PointerPosition = Centre;
        host.Input.PointerHeld = true;
        host.Input.PointerHeld = false;
        host.Step(2);
        Assert.Equal(new[] { "Go" }, clicks);
    }

    /// <summary>
    /// The 400 px track is centred on x 640, so the value is (x - 440) / 400: pressing at 640 gives
    /// 0.5, 643 gives 0.5075 and 480 gives 0.1.
    /// </summary>
    [Fact]
    public void A_slider_reports_press_and_release_and_its_value_follows_the_pointer()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var log = new List<string>();
        Slider slider = null;
        RectTransform fill = null;
        host.Load(() =>
        {
            var img = Widget(Canvas("Canvas", 0).transform, "Track", Vector2.zero, new Vector2(400f, 40f));
            slider = img.gameObject.AddComponent<Slider>();
            slider.value = 0.5f;
            fill = new GameObject("Fill", img.transform).AddComponent<RectTransform>();
            slider.fillRect = fill;
            var trigger = img.gameObject.AddComponent<EventTrigger>();
            trigger.On(EventTriggerType.PointerDown).AddListener(() => log.Add("down"));
            // The text is formed when the event fires, so it records the value after the last move
            // to x 800: (800 - 440) / 400 = 0.90.
            trigger.On(EventTriggerType.PointerUp).AddListener(() => log.Add($"up at {slider.value:0.00}"));
        });
        // The track runs from x 440 to 840.
        host.PressPointer(new Vector2(640f, 360f));
        Assert.Equal(0.5f, slider.value, 3);
        host.MovePointer(new Vector2(643f, 360f));     // a few pixels already move it: no drag threshold
        Assert.Equal(0.5075f, slider.value, 3);
        host.MovePointer(new Vector2(480f, 370f));
        Assert.Equal(0.1f, slider.value, 3);
        // The fill follows through its right anchor, which equals the value.
        Assert.Equal(0.1f, fill.anchorMax.x, 3);
        host.MovePointer(new Vector2(2000f, 360f));    // beyond the end: clamped
        Assert.Equal(1f, slider.value, 3);
        host.MovePointer(new Vector2(800f, 360f));
        host.ReleasePointer();
        Assert.Equal(new[] { "down", "up at 0.90" }, log);

        host.DragSlider("Canvas/Track", 0.25f);
        Assert.Equal(0.25f, slider.value, 2);
    }

    /// <summary>
    /// The bar covers x 390 to 890. With a size of 0.2 the handle's centre travels from 440 at
    /// value 0 to 840 at value 1, so the value is (centre - 440) / 400.
    /// </summary>
    [Fact]
    public void A_scroll_bar_handle_is_grabbed_where_pressed_and_a_press_beside_it_brings_it_there()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Scrollbar bar = null;
        host.Load(() =>
        {
            bar = Widget(Canvas("Canvas", 0).transform, "Lever", Vector2.zero, new Vector2(500f, 50f)).gameObject.AddComponent<Scrollbar>();
            bar.size = 0.2f;   // handle 100 px, travel 400 px
        });
        var handle = bar.ScreenPointFor(0f);
        Assert.Equal(440f, handle.x, 3);
        host.PressPointer(handle + new Vector2(30f, 0f));   // grabbed 30 px right of the handle's centre
        // Pressing on the handle must not move it: the 30 px offset is kept for the drag instead
        // of snapping the centre to the pointer.
        Assert.Equal(0f, bar.value, 3);
        // The pointer has moved 100 px since the press, and 100 / 400 gives 0.25; without the kept
        // offset it would be 130 / 400 = 0.325.
        host.MovePointer(handle + new Vector2(130f, 0f));
        Assert.Equal(0.25f, bar.value, 3);
        host.ReleasePointer();

        // At 0.25 the handle covers 490 to 590, so 790 lies on the bare track, and (790 - 440) /
        // 400 = 0.875.
        host.PressPointer(new Vector2(790f, 360f));         // beside the handle: its centre comes to the pointer
        host.ReleasePointer();
        Assert.Equal(0.875f, bar.value, 3);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, so the reference area fits whole. For 1024
    /// x 768 that is min(0.8, 1.067) = 0.8: the 200 x 80 widget becomes 160 x 64, its margins of 20
    /// become 16 px, and x is 1024 - 16 - 160 = 848.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1060f, 20f, 200f, 80f)]
    [InlineData(1920, 1080, 1590f, 30f, 300f, 120f)]   // same shape, scaled
    [InlineData(2560, 720, 2340f, 20f, 200f, 80f)]     // wider: the corner stays in the corner
    [InlineData(1024, 768, 848f, 16f, 160f, 64f)]      // 4:3: the reference width fits, room above and below
    [InlineData(640, 360, 530f, 10f, 100f, 40f)]
    public void Layout_keeps_the_reference_area_in_any_window(int w, int h, float x, float y, float width, float height)
    {
        using var host = new HeadlessHost(new EngineOptions());
        host.SetScreen(w, h);
        RectTransform corner = null, centred = null;
        host.Load(() =>
        {
            var c = Canvas("Canvas", 0);
            corner = Widget(c.transform, "Corner", new Vector2(-20f, 20f), new Vector2(200f, 80f)).rectTransform;
            // Anchors and pivot all go to the lower right corner, so (-20, 20) is the distance
            // between the widget's own lower right corner and that of the canvas, whatever the
            // window's shape.
            corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1f, 0f);
            centred = Widget(c.transform, "Middle", Vector2.zero, new Vector2(1280f, 720f)).rectTransform;
        });
        var r = corner.GetScreenRect();
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(width, r.width, 2);
        Assert.Equal(height, r.height, 2);
        // This widget is exactly the reference area. At 1024 x 768 it measures 1024 x 576 with 96
        // px free above and below, so it meets the window on its width only.
        var m = centred.GetScreenRect();
        Assert.True(m.x >= -0.01f && m.y >= -0.01f && m.xMax <= w + 0.01f && m.yMax <= h + 0.01f, $"reference area {m} leaves the window");
        Assert.True(MathF.Abs(m.width - w) < 0.01f || MathF.Abs(m.height - h) < 0.01f, "the reference area fills one side");
    }

    /// <summary>
    /// NaN has its own row because every ordered comparison with it is false, so a limit built only
    /// from such tests may let it pass. The comparison is exact: a value in range must come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.45f)]
    [InlineData(9.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void An_image_fill_stays_between_empty_and_full(float set, float shown)
    {
        using var host = new HeadlessHost(new EngineOptions());
        Image img = null;
        host.Load(() => img = Widget(Canvas("Canvas", 0).transform, "Fill", Vector2.zero, Vector2.one * 10f));
        img.fillAmount = set;
        Assert.Equal(shown, img.fillAmount);
    }

    private sealed class Counter : Behaviour
    {
        public int Hits;
        public void Hit_Click() => Hits++;
    }

    /// <summary>
    /// The listener is a method of a component inside the panel being copied. The copy's button
    /// must call the copy's Counter, so the binding has to be redirected instead of keeping its
    /// first target.
    /// </summary>
    [Fact]
    public void A_copied_panel_keeps_its_click_lists_bound_to_the_copy()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Counter original = null;
        host.Load(() =>
        {
            var canvas = Canvas("Canvas", 0);
            var panel = new GameObject("Panel", canvas.transform);
            panel.AddComponent<RectTransform>().Stretch();
            original = panel.AddComponent<Counter>();
            var b = Widget(panel.transform, "Hit", Vector2.zero, new Vector2(100f, 100f)).gameObject.AddComponent<Button>();
            b.onClick.AddListener(original.Hit_Click);
            // With the source panel off, only the copy can lie under the tap.
            panel.SetActive(false);
        });
        var copy = EngineObject.Instantiate(original.gameObject, host.Find("Canvas").transform);
        copy.SetActive(true);
        Tap(host, Centre);
        Assert.Equal(0, original.Hits);
        Assert.Equal(1, copy.GetComponent<Counter>().Hits);
    }

    /// <summary>
    /// The button handles presses but not drags, so the drag goes up to the list that holds it.
    /// Once it begins, the button loses its click although the pointer is still over it: the move
    /// is 30 px and the button reaches 40 px above its centre.
    /// </summary>
    [Fact]
    public void A_drag_handled_further_up_takes_the_press_from_a_button()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var clicks = new List<string>();
        Recorder list = null;
        host.Load(() =>
        {
            var scroller = Widget(Canvas("Canvas", 0).transform, "List", Vector2.zero, new Vector2(600f, 600f));
            list = scroller.gameObject.AddComponent<Recorder>();
            Button(scroller.transform, "Entry", clicks);
        });
        host.PressPointer(Centre);
        host.MovePointer(Centre + new Vector2(0f, 4f));    // within the drag threshold
        host.MovePointer(Centre + new Vector2(0f, 30f));
        host.ReleasePointer();
        Assert.Empty(clicks);
        // No down or up here, because the button takes those before they reach the list. The
        // single drag shows that the 4 px move started nothing.
        Assert.Equal(new[] { "begin", "drag", "end" }, list.Events);
    }

    /// <summary>
    /// At 72 px a unit Back covers x -3 to 3 and Front 0 to 2, so they overlap on the right, while
    /// the Ui button covers about -3.5 to -0.7 and stays clear of that overlap.
    /// </summary>
    [Fact]
    public void Sprites_with_a_2D_shape_take_pointer_events_below_the_interface()
    {
        using var host = new HeadlessHost(new EngineOptions());
        Recorder back = null, front = null;
        BoxCollider2D frontShape = null;
        var clicks = new List<string>();
        host.Load(() =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 5f;            // 10 units across 720 px: 72 px a unit
            cam.transform.position = new Vector3(0f, 0f, -10f);
            GameObject Sprite(string name, int order, Vector3 at)
            {
                var go = new GameObject(name);
                go.transform.position = at;
                go.AddComponent<SpriteRenderer>().sortingOrder = order;
                go.AddComponent<BoxCollider2D>().size = new Vector2(2f, 2f);
                return go;
            }
            var b = Sprite("Back", 0, new Vector3(0f, 0f, 1f));
            b.GetComponent<BoxCollider2D>().size = new Vector2(6f, 2f);
            back = b.AddComponent<Recorder>();
            var f = Sprite("Front", 3, new Vector3(1f, 0f, 2f));   // farther away, but sorted above
            front = f.AddComponent<Recorder>();
            frontShape = f.GetComponent<BoxCollider2D>();
            Button(Canvas("Canvas", 0).transform, "Ui", clicks, new Vector2(-150f, 0f));   // over the back sprite's left end
        });
        var overlap = Centre + new Vector2(50f, 0f);       // x ≈ 0.7: inside both shapes
        host.PressPointer(overlap);
        host.MovePointer(overlap + new Vector2(36f, 0f));
        host.ReleasePointer();
        Assert.Equal(new[] { "down", "begin", "drag", "up", "click", "end" }, front.Events);
        // The pointer ends 86 px right of the centre, and 86 / 72 is about 1.19.
        Assert.Equal(1.19f, front.LastWorld.x, 2);
        Assert.Empty(back.Events);

        // Without its shape Front no longer takes part in the hit test, so the same point now
        // reaches Back.
        frontShape.enabled = false;
        Tap(host, overlap);
        Assert.Equal(new[] { "down", "up", "click" }, back.Events);

        Tap(host, Centre + new Vector2(-150f, 0f));        // the interface, not the world below it
        Assert.Equal(new[] { "Ui" }, clicks);
        Assert.Equal(3, back.Events.Count);
    }

    /// <summary>
    /// Things that would allocate by themselves are kept out: the click list has room for 1000
    /// names against 220 presses in all, and the gestures call the input and interface steps
    /// directly, without the rest of a frame.
    /// </summary>
    [Fact]
    public void Pointer_handling_allocates_nothing_frame_to_frame()
    {
        using var host = new HeadlessHost(new EngineOptions());
        var clicks = new List<string>(1000);
        host.Load(() =>
        {
            var c = Canvas("Canvas", 0);
            for (int i = 0; i < 40; i++) Button(c.transform, "B" + i, clicks, new Vector2(-600f + 30f * i, 0f));
            Canvas("Over", 4);
        });
        // Runs one frame of input. The pointer advances 3 px a call and jumps back after 50 calls,
        // and it is held for five calls in ten, so presses, releases and clicks recur. Process has
        // to run between BeginFrame and EndFrame.
        void Gesture(int i)
        {
            host.Input.PointerPosition = Centre + new Vector2(i % 50 * 3f, 0f);
            host.Input.PointerHeld = i % 10 < 5;
            host.Engine.Input.BeginFrame();
            host.Engine.UI.Process(host.Engine.Input);
            host.Engine.Input.EndFrame();
        }
        // The warm-up lets one-time costs, such as compiling methods and growing buffers, fall
        // before the counter is read.
        for (int i = 0; i < 200; i++) Gesture(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 2000; i++) Gesture(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the gestures really hit buttons, as a loop that hit nothing could also
        // allocate nothing.
        Assert.NotEmpty(clicks);
    }
}
