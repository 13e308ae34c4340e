/*
 * Checks an orbiting, a pinching and a scripted zoom camera, each in a scene holding little more
 * than that camera. A fixture or the test itself loads the scene, then sets pointer, finger or
 * wheel input, steps frames and compares the component's fields or the camera with numbers worked
 * out by hand. Input is set before the step that should see it, so the order of setting and
 * stepping is part of each case. The Orbit and Zoom helpers return a live host that the caller
 * must dispose.
 */
using Velmora.Game.Cameras;

namespace Velmora.Tests.Game;

/// <summary>The touch-driven cameras in small fixtures: the pointer drives them as a finger would.</summary>
public class TouchCameraTests
{
    /// <summary>
    /// Puts the target at the origin and the camera 5 units behind it. The set callback runs inside
    /// the load, so changed limits are in place before the component's first frame, and the pointer
    /// gets its resting place before that frame too.
    /// </summary>
    private static (HeadlessHost Host, CameraOrbit Orbit) Orbit(Action<CameraOrbit> set = null)
    {
        var host = new HeadlessHost(new EngineOptions());
        CameraOrbit orbit = null;
        host.Load(() =>
        {
            var target = new GameObject("Target");
            var cam = new GameObject("Orbit");
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -5);
            orbit = cam.AddComponent<CameraOrbit>();
            orbit.target = target.transform;
            set?.Invoke(orbit);
        });
        host.Input.PointerPosition = new Vector2(600, 300);
        host.Step();
        return (host, orbit);
    }

    /// <summary>
    /// A drag down raises the pitch. At the last row's rate, 0.48 degrees for 2 pixels, a 40-pixel
    /// frame is worth 9.6 degrees, so thirty of them run far past either limit and the clamp
    /// decides the result.
    /// </summary>
    [Theory]
    // Degrees dragged per frame (pointer pixels up), frames dragged: the pitch stays in [-20, 80].
    [InlineData(-40f, 30, 80f)]
    [InlineData(40f, 30, -20f)]
    [InlineData(-2f, 1, 0.48f)]          // 120 × -0.2 × 0.02 degrees
    public void A_drag_pitches_the_orbit_within_its_limits(float pixelsPerFrame, int frames, float pitch)
    {
        var (host, orbit) = Orbit();
        using (host)
        {
            var at = new Vector2(600, 300);
            host.PressPointer(at);
            // Positions are absolute, so multiplying by i gives each frame the same movement; a
            // fixed position would move the pointer just once.
            for (int i = 1; i <= frames; i++) host.MovePointer(at + new Vector2(0, pixelsPerFrame * i));
            Assert.InRange(orbit.rotationXAxis, -20f, 80f);
            Assert.Equal(pitch, orbit.rotationXAxis, 3);
        }
    }

    /// <summary>
    /// The share kept is 1 minus the clamped product: 0.02 × 2 leaves 0.96, 0.1 × 2 leaves 0.8, and
    /// 0.02 × 100 = 2 is cut to 1 and leaves nothing.
    /// </summary>
    [Theory]
    // Frame time × smoothTime: the share of the spin lost each frame after the release.
    [InlineData(0.02f, 2f, 0.96f)]
    [InlineData(0.1f, 2f, 0.8f)]
    [InlineData(0.02f, 100f, 0f)]        // a factor beyond 1 is clamped: the spin stops at once
    public void A_released_drag_spins_on_with_decaying_speed(float frameTime, float smoothTime, float kept)
    {
        var (host, orbit) = Orbit(o => o.smoothTime = smoothTime);
        using (host)
        {
            // Set after the fixture's own first step, so the drag, the release and the measured
            // frame all use this frame time.
            host.FrameTime = frameTime;
            var at = new Vector2(600, 300);
            host.PressPointer(at);
            host.MovePointer(at + new Vector2(30, 0));
            host.ReleasePointer();
            // Read between the release and the next step. That frame turns the yaw by the whole
            // old speed and then decays it, which is why the yaw check uses v and not v * kept; v
            // is in degrees per frame.
            float v = orbit.velocityX, yaw = orbit.rotationYAxis;
            host.Step();
            Assert.Equal(v * kept, orbit.velocityX, 3);
            Assert.Equal(yaw + v, orbit.rotationYAxis, 3);   // the yaw runs on, unbounded
        }
    }

    /// <summary>
    /// One notch moves the camera by a tenth of its distance of 5, so -400 notches would add 200
    /// and stop at 15, while 400 would pass through the target and stop at the minimum.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0.5f, 15f)]
    [InlineData(400f, 0.5f, 0.5f)]
    [InlineData(3f, 0.5f, 3.5f)]         // three notches away from the player: 5 × 0.1 × 3 closer
    public void The_wheel_zooms_within_the_distance_limits(float notches, float min, float expected)
    {
        var (host, orbit) = Orbit(o => o.distanceMin = min);
        using (host)
        {
            host.Input.WheelNotches = notches;
            host.Step();
            Assert.Equal(expected, orbit.distance, 3);
        }
    }

    [Fact]
    public void A_blocked_line_of_sight_pulls_the_camera_in_until_the_wheel_changes_it()
    {
        var (host, orbit) = Orbit();
        using (host)
        {
            var wall = new GameObject("Wall");
            // The wall stands between the target at z = 0 and the camera at z = -5, so it cuts the
            // line of sight about 2 units from the target.
            wall.transform.position = new Vector3(0, 0, -2);
            wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
            host.Step();
            float pulled = orbit.distance;
            Assert.True(pulled < 5f, $"distance {pulled}");
            EngineObject.Destroy(wall);
            host.Step(5);
            Assert.Equal(pulled, orbit.distance, 3);       // the wall is gone; the distance stays short
            host.Input.WheelNotches = -2f;
            host.Step();
            // Two notches back add 0.1 × 5 × 2 = 1 to the shortened distance; the wheel starts
            // from the pulled-in value, not from the old 5.
            Assert.Equal(pulled + 1f, orbit.distance, 3);
        }
    }

    /// <summary>
    /// Each pixel of spread counts 0.5: closing by 4 takes a size of 1 to 3, opening by 1000 takes
    /// 60 far below 0.1, and closing by 190 takes 150 to 245, which is cut to 179.9.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 100f, 0.1f)]       // fingers open: a flat camera's size stops at 0.1
    [InlineData(true, 1f, -4f, 3f)]          // fingers close: 4 px × 0.5 further out
    [InlineData(false, 60f, 1000f, 0.1f)]    // a perspective field of view stays within 0.1..179.9
    [InlineData(false, 150f, -190f, 179.9f)]
    public void A_pinch_zooms_within_its_limits(bool orthographic, float start, float spreadChange, float expected)
    {
        using var host = new HeadlessHost(new EngineOptions());
        Camera cam = null;
        host.Load(() =>
        {
            var go = new GameObject("Map");
            cam = go.AddComponent<Camera>();
            cam.orthographic = orthographic;
            // Both values get the start number; the projection mode decides which one the pinch
            // changes and which one is compared at the end.
            cam.orthographicSize = start;
            cam.fieldOfView = start;
            go.AddComponent<CameraPinchZoom>();
        });
        host.Step();
        // The second finger goes down before the pointer, so the pinch begins with both touches
        // 200 pixels apart. Moving finger 1 alone then changes the spread by exactly spreadChange.
        host.Input.SetFinger(1, new Vector2(400, 300));
        host.PressPointer(new Vector2(200, 300));
        host.Input.SetFinger(1, new Vector2(400 + spreadChange, 300));
        host.Step();
        Assert.Equal(expected, orthographic ? cam.orthographicSize : cam.fieldOfView, 3);
    }

    /// <summary>
    /// The camera moves half a unit per pixel against the drag, so 20 pixels to the right give x =
    /// -10.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]                 // left button resting: no pan
    [InlineData(0, 20f, -10f)]              // left drag pans like a finger
    [InlineData(1, 20f, -10f)]              // right drag pans too
    [InlineData(2, 20f, -10f)]              // and the middle button
    public void A_moving_finger_or_a_right_or_middle_drag_pans(int button, float move, float x)
    {
        using var host = new HeadlessHost(new EngineOptions());
        Transform cam = null;
        host.Load(() =>
        {
            var go = new GameObject("Map");
            go.AddComponent<Camera>().orthographic = true;
            go.AddComponent<CameraPinchZoom>();
            cam = go.transform;
        });
        // The resting position and the button press each get a frame of their own, so the whole
        // movement falls in a frame with the button already held.
        host.Input.PointerPosition = new Vector2(300, 300);
        host.Step();
        // The mouse key codes follow one another, so adding 0, 1 or 2 gives the left, right or
        // middle button.
        host.Input.SetKey(KeyCode.Mouse0 + button, true);
        host.Step();
        host.MovePointer(new Vector2(300 + move, 300));
        Assert.Equal(x, cam.position.x, 3);
    }

    /// <summary>
    /// Home is (7, 3, -10) at size 10 and the zoomed pose is (20, 10, -10) at size 4. No frame is
    /// stepped here, because the component removes itself in its first frame unless a zoom has
    /// already been asked for.
    /// </summary>
    private static (HeadlessHost Host, CameraZoom Zoom, Camera Cam) Zoom()
    {
        var host = new HeadlessHost(new EngineOptions());
        CameraZoom zoom = null;
        Camera cam = null;
        host.Load(() =>
        {
            var go = new GameObject("Flat");
            go.transform.position = new Vector3(7, 3, -10);
            cam = go.AddComponent<Camera>();
            cam.orthographic = true;
            cam.orthographicSize = 10f;
            zoom = go.AddComponent<CameraZoom>();
            zoom.toPosition = new Vector3(20, 10, -10);
            zoom.value = 4f;
        });
        return (host, zoom, cam);
    }

    [Fact]
    public void The_scripted_zoom_starts_from_the_origin_takes_1_25_s_and_removes_itself_at_home()
    {
        var (host, zoom, cam) = Zoom();
        using (host)
        {
            // Must come before the first step, or the component would be gone.
            zoom.ZoomIn();
            host.Step();
            // The first move starts from x = 0, y = 0, not from where the camera stands.
            Assert.Equal(new Vector3(0, 0, -10), cam.transform.position);
            // 1.3 s is just over the 1.25 s move, so the camera must have landed exactly on its
            // goal.
            host.RunFor(1.3f);
            Assert.Equal(new Vector3(20, 10, -10), cam.transform.position);
            Assert.Equal(4f, cam.orthographicSize, 3);
            zoom.ZoomOut();
            host.RunFor(1.4f);
            Assert.Equal(new Vector3(7, 3, -10), cam.transform.position);
            Assert.Equal(10f, cam.orthographicSize, 3);
            Assert.Null(cam.GetComponent<CameraZoom>());
        }
    }

    [Fact]
    public void A_zoom_not_asked_for_before_the_first_frame_removes_itself_at_once()
    {
        var (host, _, cam) = Zoom();
        using (host)
        {
            host.Step();
            Assert.Null(cam.GetComponent<CameraZoom>());
        }
    }

    [Fact]
    public void Pressing_again_mid_move_restarts_the_size_but_keeps_the_position_progress()
    {
        var (host, zoom, cam) = Zoom();
        using (host)
        {
            zoom.ZoomIn();
            // Half a second is well short of 1.25 s, so the second press lands in the middle of
            // the move.
            host.RunFor(0.5f);
            float posT = zoom.pos_t;
            zoom.ZoomIn();
            host.Step();
            Assert.Equal(zoom.init_ortho, cam.orthographicSize, 3);    // the size jumps back to the move's start
            // The position timer was not reset by the second press, so one more frame takes it
            // past the value noted before.
            Assert.True(zoom.pos_t > posT);
        }
    }
}
