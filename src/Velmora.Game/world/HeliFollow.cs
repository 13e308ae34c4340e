namespace Velmora.Game.World;

/// <summary>A helicopter hovering over a vehicle, at a fixed height above the ground plane. It is a
/// bare model that nothing meets, so a run that nothing shows leaves it where it was built.</summary>
public class HeliFollow : Behaviour, IWindowOnly
{
    public GameObject Enemycar;

    public const float Height = 10.517f;

    public override void Update()
    {
        if (Enemycar == null) return;
        var car = Enemycar.transform;
        Vector3 p = car.position;
        transform.position = new Vector3(p.x, Height, p.z);
        transform.eulerAngles = new Vector3(0f, car.eulerAngles.y, 0f);
    }
}
