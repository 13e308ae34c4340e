namespace Velmora.Game.Cameras;

/// <summary>
/// A scripted zoom of a flat camera to a preset position and size (<see cref="ZoomIn"/>) and back
/// (<see cref="ZoomOut"/>), 1.25 s a move. The first move starts from x = 0, y = 0, as the camera has
/// always done; arriving home removes the component, so a scene zooms back out once.
/// </summary>
public class CameraZoom : Behaviour
{
    public Vector3 toPosition;
    public float value;
    public Vector3 initialPos;
    public float initialvalue;
    public bool doZoomIn;
    public float t;
    public float pos_t;
    public Camera cache_camera;
    public float init_ortho;
    public Vector3 lastPosition;

    public override void Start()
    {
        cache_camera = GetComponent<Camera>();
        initialvalue = cache_camera != null ? cache_camera.orthographicSize : 0f;
        initialPos = transform.position;
        init_ortho = initialvalue;
    }

    public void ZoomIn()
    {
        doZoomIn = true;
        t = 0f;
    }

    public void ZoomOut()
    {
        doZoomIn = false;
        t = 0f;
    }

    public override void Update()
    {
        if (cache_camera == null) return;
        var goal = doZoomIn ? toPosition : initialPos;
        float goalSize = doZoomIn ? value : initialvalue;
        var p = transform.position;
        if (Vector3.Distance(p, goal) < 0.00001f)
        {
            Debug.Log("***********");
            lastPosition = new Vector3(p.x, p.y, -10f);
            init_ortho = cache_camera.orthographicSize;
            t = 0f;
            pos_t = 0f;
            if (!doZoomIn) Destroy(this);
            return;
        }
        transform.position = new Vector3(Mathf.Lerp(lastPosition.x, goal.x, pos_t), Mathf.Lerp(lastPosition.y, goal.y, pos_t), -10f);
        cache_camera.orthographicSize = Mathf.Lerp(init_ortho, goalSize, t);
        t += Time.deltaTime * 0.04f * 20f;
        pos_t += Time.deltaTime * 0.04f * 20f;
        Debug.Log("++++++++++");
    }
}
