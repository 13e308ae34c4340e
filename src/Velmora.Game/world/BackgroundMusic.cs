using Velmora.Game.Progress;

namespace Velmora.Game.World;

/// <summary>Starts one of two music clips, picked at random when the object first wakes.</summary>
public sealed class BackgroundMusic : Behaviour
{
    public AudioClip otherClip1;
    public AudioClip otherClip2;
    public GameObject A1;
    public int Counter;

    public override void Awake() => Counter = Random.Range(0, 2);

    public override void Start()
    {
        var source = A1 != null ? A1.GetComponent<AudioSource>() : null;
        if (source == null) return;
        source.group = AudioGroup.Music;
        source.clip = Counter == 1 ? otherClip2 : otherClip1;
        if (Prefs.SoundOn) source.Play();
    }
}
