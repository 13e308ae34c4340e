using Velmora.Game.Progress;

namespace Velmora.Game.Cameras;

/// <summary>The garage camera: glides from train to train as the player browses and looks at the one on show.</summary>
public class SmoothFollow_trainSelection_new : Behaviour
{
    public float distance = 10f;
    public float height = 5f;
    /// <summary>The wanted yaw in degrees.</summary>
    public float camera_rotaion = 36f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>One look-at point per garage train, in garage order.</summary>
    public Transform[] target = Array.Empty<Transform>();
    public int train_no;

    public override void OnEnable() => train_no = PlayerPrefs.GetInt(Keys.TruckSelected, 0);

    public override void FixedUpdate()
    {
        if (target == null || train_no < 0 || train_no >= target.Length || target[train_no] == null) return;
        var t = target[train_no];
        float dt = Time.deltaTime;
        Vector3 goal = t.position;

        float wantedYaw = camera_rotaion;
        float wantedHeight = goal.y + height;
        float yaw = Mathf.LerpAngle(transform.eulerAngles.y, wantedYaw, rotationDamping * dt);
        float currentHeight = Mathf.Lerp(transform.position.y, wantedHeight, heightDamping * dt);

        // The pull by the fraction dt and the push back by distance settle the camera distance / dt
        // away from the train: the scene sets distance with that in mind.
        Vector3 p = Vector3.Lerp(transform.position, goal, dt);
        float rad = yaw * Mathf.Deg2Rad;
        p -= distance * new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        p.y = currentHeight;
        transform.position = p;
        transform.LookAt(goal);
    }

    public void next_train()
    {
        if (train_no > 2) return;
        train_no++;
        camera_rotaion = train_no == 3 ? -30f : 40f;
    }

    public void pre_Train()
    {
        if (train_no < 1) return;
        train_no--;
        camera_rotaion = train_no == 0 ? 40f : -30f;
    }
}
