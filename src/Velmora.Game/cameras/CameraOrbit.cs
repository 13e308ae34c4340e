namespace Velmora.Game.Cameras;

/// <summary>
/// A drag-to-orbit camera around a target, after all frame updates: a held pointer (the mouse's
/// left button, or a finger) adds drag velocity that decays after release, the pitch stays within
/// its limits, the wheel zooms within the distance limits, and anything on the line of sight pulls
/// the camera in (the distance stays short until the wheel or the clamp changes it). The orbit and
/// zoom actions (Q/E, Page Up/Down) and the pad's right stick turn it the same way.
/// </summary>
public class CameraOrbit : Behaviour
{
    public Transform target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    public float smoothTime = 2f;
    public float rotationYAxis;
    public float rotationXAxis;
    public float velocityX;
    public float velocityY;

    /// <summary>How much of the "Mouse X" axis a held orbit key or a full stick adds each second
    /// (the drag's inertia adds it up, so a held key turns steadily).</summary>
    public const float KeyOrbitAxisPerSecond = 20f;
    /// <summary>Wheel notches a held zoom key turns each second.</summary>
    public const float KeyZoomNotchesPerSecond = 6f;

    // A press that lands on a button is the button's, not a drag of the view.
    private bool _dragging;

    public override void Start()
    {
        var angles = transform.eulerAngles;
        rotationYAxis = angles.y;
        rotationXAxis = angles.x;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
    }

    public override void LateUpdate()
    {
        if (target == null) return;
        float dx = 0f, dy = 0f;
        if (Input.GetMouseButtonDown(0)) _dragging = EventSystem.current == null || !EventSystem.current.IsPointerOverGameObject();
        if (!Input.GetMouseButton(0)) _dragging = false;
        if (_dragging)
        {
            dx = Input.GetAxis("Mouse X");
            dy = Input.GetAxis("Mouse Y");
        }
        float step = KeyOrbitAxisPerSecond * Time.unscaledDeltaTime;
        var keys = GameActions.Current;
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (keys != null)
        {
            if (Input.GetAction(keys.OrbitLeft)) dx -= step;
            if (Input.GetAction(keys.OrbitRight)) dx += step;
            if (Input.GetAction(keys.ZoomIn)) wheel += KeyZoomNotchesPerSecond * InputState.WheelNotch * Time.unscaledDeltaTime;
            if (Input.GetAction(keys.ZoomOut)) wheel -= KeyZoomNotchesPerSecond * InputState.WheelNotch * Time.unscaledDeltaTime;
        }
        dx += Input.GetPadAxis(PadAxis.RightX) * step;
        dy += Input.GetPadAxis(PadAxis.RightY) * step;
        Orbit(dx, dy, wheel, Time.deltaTime);
    }

    /// <summary>One frame of the orbit with the frame's pointer axes and wheel.</summary>
    public void Orbit(float mouseX, float mouseY, float wheel, float frameTime)
    {
        velocityX += xSpeed * mouseX * distance * 0.02f;
        velocityY += ySpeed * mouseY * 0.02f;
        rotationYAxis += velocityX;
        rotationXAxis -= velocityY;
        rotationXAxis = ClampAngle(rotationXAxis, yMinLimit, yMaxLimit);
        var rotation = Quaternion.Euler(rotationXAxis, rotationYAxis, 0f);

        distance = Mathf.Clamp(distance - wheel * 5f, distanceMin, distanceMax);
        if (Physics.Linecast(target.position, transform.position, out var hit))
            distance -= hit.distance;

        var position = rotation * new Vector3(0f, 0f, -distance) + target.position;
        transform.rotation = rotation;
        transform.position = position;

        float k = Mathf.Clamp01(frameTime * smoothTime);
        velocityX = Mathf.Lerp(velocityX, 0f, k);
        velocityY = Mathf.Lerp(velocityY, 0f, k);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathf.Clamp(angle, min, max);
    }
}
