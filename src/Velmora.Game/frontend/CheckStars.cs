namespace Velmora.Game.Frontend;

/// <summary>A level's star mark: the object is hidden once the key it names holds 1. It looks once, when it starts.</summary>
public class CheckStars : Behaviour
{
    public string ID;
    public GameObject Stars;

    public override void Start()
    {
        if (!string.IsNullOrEmpty(ID) && PlayerPrefs.GetInt(ID) == 1 && Stars != null) Stars.SetActive(false);
    }
}
