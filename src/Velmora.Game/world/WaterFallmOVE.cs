namespace Velmora.Game.World;

/// <summary>Water that flows: the main texture of its own material slides with game time.</summary>
public class WaterFallmOVE : Behaviour
{
    public float horizontalScrollSpeed = 0.25f;
    public float verticalScrollSpeed = 0.25f;
    public bool scroll = true;

    private Material _material;

    public override void FixedUpdate()
    {
        if (!scroll) return;
        _material ??= GetComponent<MeshRenderer>()?.material;
        if (_material == null) return;
        float t = Time.time;
        _material.mainTextureOffset = new Vector2(t * horizontalScrollSpeed, t * verticalScrollSpeed);
    }

    public void DoActivateTrigger() => scroll = !scroll;
}
