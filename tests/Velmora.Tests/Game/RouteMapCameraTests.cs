using Velmora.Game.Cameras;
using Velmora.Game.Play;

namespace Velmora.Tests.Game;

/// <summary>The open route map zooms with the wheel (as the window poses it as a pinch) and pans with a right or middle drag.</summary>
public class RouteMapCameraTests : PlayTest
{
    private const string MapCamera = "Level/RouteMap/MapCamera";

    private Camera OpenMap()
    {
        Game.Boot(5 + 1);
        Game.RunFor(1.1f);
        Game.Click(HudPaths.Skip);
        Game.Click(HudPaths.CloseDoors);
        Game.Step();
        Game.Click(HudPaths.DrivingControls + "/MapBtn");
        // What the window sets up for the touch cameras.
        Game.Host.Input.WheelPinchPixelsPerNotch = 40f;
        Game.Step();
        var cam = Game.Get<Camera>(MapCamera);
        Assert.True(cam.gameObject.activeInHierarchy);
        Assert.Equal(0f, Time.timeScale);
        return cam;
    }

    [Fact]
    public void The_wheel_zooms_the_open_map_in_and_back_out_at_its_own_scale()
    {
        var cam = OpenMap();
        float size = cam.orthographicSize;
        float unitsPerPixel = size * 2f / 720f;

        Game.Host.Input.WheelNotches = 2f;
        Game.Step();
        Game.Host.Input.WheelNotches = 0f;
        Game.Step(3);
        float zoomedIn = cam.orthographicSize;
        Assert.Equal(size - 2 * 40f * unitsPerPixel, zoomedIn, size * 0.01f);

        Game.Host.Input.WheelNotches = -2f;
        Game.Step();
        Game.Host.Input.WheelNotches = 0f;
        Game.Step(3);
        Assert.Equal(size, cam.orthographicSize, size * 0.01f);
    }

    [Theory]
    [InlineData(KeyCode.Mouse1)]
    [InlineData(KeyCode.Mouse2)]
    public void A_right_or_middle_drag_moves_the_open_map_with_the_pointer(KeyCode button)
    {
        var cam = OpenMap();
        // Zoomed in first: the map still stays under the pointer.
        Game.Host.Input.WheelNotches = 3f;
        Game.Step();
        Game.Host.Input.WheelNotches = 0f;
        Game.Step(3);
        float unitsPerPixel = cam.orthographicSize * 2f / 720f;
        var start = cam.transform.position;

        Game.Host.Input.PointerPosition = new Vector2(600, 300);
        Game.Step();
        Game.Host.Input.SetKey(button, true);
        Game.Step();
        Game.Host.MovePointer(new Vector2(700, 300));
        Game.Host.MovePointer(new Vector2(700, 360));
        Game.Host.Input.SetKey(button, false);
        Game.Step();

        // The camera looks straight down: the map under the pointer moves right and up with it, so
        // the camera goes the other way, west and south; its height stays.
        var moved = cam.transform.position - start;
        Assert.Equal(-100f * unitsPerPixel, moved.x, unitsPerPixel);
        Assert.Equal(-60f * unitsPerPixel, moved.z, unitsPerPixel);
        Assert.Equal(0f, moved.y, 0.01f);
        Assert.Equal(0f, Time.timeScale);
    }
}
