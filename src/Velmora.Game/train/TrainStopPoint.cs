namespace Velmora.Game.Train;

/// <summary>A station's stop marker: it disappears when the train reaches it.</summary>
public class TrainStopPoint : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != SceneTags.Player) return;
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null) mesh.enabled = false;
    }
}
