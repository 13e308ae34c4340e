namespace Velmora.Game.Cameras;

/// <summary>
/// Two fingers pinch the camera's zoom (size of a flat camera, field of view of a perspective one);
/// one moving finger pans it in its own axes. On the desktop the wheel poses as the pinch, and a
/// drag with the right or middle mouse button pans as a finger would.
/// </summary>
public class CameraPinchZoom : Behaviour
{
    public float perspectiveZoomSpeed = 0.5f;
    public float orthoZoomSpeed = 0.5f;
    public Camera MapCamera;
    public float Movingspeed = 0.5f;
    /// <summary>A flat camera pans by what a screen pixel shows at its present zoom, so the view stays
    /// under the pointer however far it is zoomed (<see cref="Movingspeed"/> is then not used).</summary>
    public bool panFollowsView;

    public override void Start() => MapCamera = GetComponent<Camera>();

    public override void Update()
    {
        if (Input.touchCount == 2)
        {
            Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
            float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
            float now = Vector2.Distance(a.position, b.position);
            Pinch(before - now);
        }
        else if (Input.touchCount >= 1)
        {
            var first = Input.GetTouch(0);
            if (first.phase == TouchPhase.Moved) Pan(first.deltaPosition);
        }
        else if (Input.GetMouseButton(1) || Input.GetMouseButton(2))
        {
            var move = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")) * InputState.PointerAxisPixelsPerUnit;
            if (move.sqrMagnitude > 0f) Pan(move);
        }
    }

    /// <summary>Zooms by a pinch of <paramref name="pixels"/> (positive when the fingers close).</summary>
    public void Pinch(float pixels)
    {
        if (MapCamera == null) return;
        if (MapCamera.orthographic)
            MapCamera.orthographicSize = MathF.Max(MapCamera.orthographicSize + pixels * orthoZoomSpeed, 0.1f);
        else
            MapCamera.fieldOfView = Mathf.Clamp(MapCamera.fieldOfView + pixels * perspectiveZoomSpeed, 0.1f, 179.9f);
    }

    /// <summary>The view follows the finger.</summary>
    public void Pan(Vector2 pixels)
    {
        float speed = panFollowsView && MapCamera != null && MapCamera.orthographic
            ? MapCamera.orthographicSize * 2f / MathF.Max(1f, Screen.height)
            : Movingspeed;
        transform.Translate(new Vector3(-pixels.x * speed, -pixels.y * speed, 0f), Space.Self);
    }
}
