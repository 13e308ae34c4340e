namespace Velmora.Game.World;

/// <summary>Scrolls a marker material's texture a little every frame; it stands still while the game is paused.</summary>
public sealed class ParkingSpotOffset : Behaviour
{
    public Material parkingMaterial;
    public float count;

    public override void Update() => OffSetMaterial();

    public void OffSetMaterial()
    {
        count += Time.timeScale * 0.02f;
        if (parkingMaterial != null) parkingMaterial.SetTextureOffset("_MainTex", new Vector2(count + 2f, 1f));
    }
}
