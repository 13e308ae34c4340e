using Velmora.Game.Progress;

namespace Velmora.Game.World;

/// <summary>A road car: loops its waypoints on the roads beside the line, stops for the train,
/// other vehicles and stop lines, and sounds its horn at the train at most once every 10 s.</summary>
public class FollowScript : RoadVehicle
{
    public AudioClip HornSound;
    public bool HornPlayBool = true;

    public const float HornRest = 10f;

    /// <summary>How often the horn has sounded, for the tests.</summary>
    public int HornsSounded { get; private set; }

    protected override bool StopsForTrain => true;

    protected override void OnTrainAhead()
    {
        if (!HornPlayBool) return;
        var source = GetComponent<AudioSource>();
        if (source != null && HornSound != null && PlayerPrefs.GetString(Keys.SoundStatus) == Keys.True) source.PlayOneShot(HornSound, 1f);
        HornsSounded++;
        Invoke(nameof(HornPlayAgain), HornRest);
        HornPlayBool = false;
    }

    public void HornPlayAgain() => HornPlayBool = true;
}
