using Velmora.Game.Progress;

namespace Velmora.Game.Passengers;

/// <summary>Chooses a platform car's look when it shows: it writes "PassTrainDb" = 1 and reads it
/// back, so the second look is the one that shows.</summary>
public sealed class CarBuggyTexChange : Behaviour
{
    public Material PassCar1, PassCar2;
    public Material TempMat;

    public override void OnEnable()
    {
        PlayerPrefs.SetInt(Keys.PassTrainDb, 1);
        TempMat = PlayerPrefs.GetInt(Keys.PassTrainDb) != 0 ? PassCar2 : PassCar1;
        var r = GetComponent<MeshRenderer>();
        if (r != null && TempMat != null) r.sharedMaterial = TempMat;
    }
}
