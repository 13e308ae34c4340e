namespace Velmora.Game.Cameras;

/// <summary>The route map's camera answers to a pinch (the wheel on the desktop) and a pan (one
/// finger, or a right or middle drag), at the map's own scale.</summary>
public static class MapCameraControls
{
    /// <summary>Reference screen pixels of height the map camera frames.</summary>
    private const float ReferenceHeight = 720f;

    public static CameraPinchZoom Attach(Camera map)
    {
        var zoom = map.gameObject.AddComponent<CameraPinchZoom>();
        // A pixel of pinch zooms by about a pixel of the map as it is framed when opened; a pan
        // keeps the map under the pointer at any zoom.
        float unitsPerPixel = map.orthographicSize * 2f / ReferenceHeight;
        zoom.orthoZoomSpeed = unitsPerPixel;
        zoom.Movingspeed = unitsPerPixel;
        zoom.panFollowsView = true;
        return zoom;
    }
}
