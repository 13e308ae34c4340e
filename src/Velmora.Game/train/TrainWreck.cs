namespace Velmora.Game.Train;

/// <summary>
/// The wreck duplicate of a train. It waits inactive under the train; when a crash shows it, it
/// takes the pose of each car where it stands, knocked askew, in the look of the body the drive
/// shows. Its part k is the wreck of car k; part k's first <see cref="looks"/> children are the
/// looks, in garage order.
/// </summary>
public class TrainWreck : Behaviour
{
    public Transform[] sources = Array.Empty<Transform>();
    public Transform[] parts = Array.Empty<Transform>();
    public TrainMove drive;
    public int looks = 4;

    // Yaw and roll, in degrees, each car is thrown by.
    private static readonly Vector2[] Askew = { new(7f, 9f), new(-5f, -6f), new(4f, 11f), new(-8f, -4f), new(6f, 7f) };

    public override void OnEnable()
    {
        int look = drive != null ? drive.SelectedBody : 0;
        if (sources.Length > 0 && sources[0] != null)
        {
            transform.position = sources[0].position;
            transform.rotation = sources[0].rotation;
        }
        for (int k = 0; k < parts.Length && k < sources.Length; k++)
        {
            var part = parts[k];
            var source = sources[k];
            if (part == null || source == null) continue;
            var askew = Askew[k % Askew.Length];
            part.position = source.position;
            part.rotation = source.rotation * Quaternion.Euler(0f, askew.x, askew.y);
            for (int n = 0; n < part.childCount && n < looks; n++) part.GetChild(n).gameObject.SetActive(n == look);
        }
    }
}
