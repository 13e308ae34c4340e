using System.Collections;
namespace Velmora.Game.World;

/// <summary>
/// Moving light patterns: cycles textures on the light of its object (as the light's cookie) or on
/// its projector's material ("_ShadowTex"), one every <see cref="fps"/> seconds of real time, so it
/// goes on while the game is paused.
/// </summary>
public sealed class CausticsLight : Behaviour
{
    public Texture2D[] causticsTextures = Array.Empty<Texture2D>();
    public bool useLight;
    /// <summary>The wait between two frames, in seconds (not frames a second).</summary>
    public float fps = 30f;
    public Projector proj;
    public Light directionalLight;
    public int textureIndex;

    public override void Awake()
    {
        if (useLight) directionalLight = GetComponent<Light>();
        else proj = GetComponent<Projector>();
    }

    public override void OnEnable() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        var wait = new WaitForSecondsRealtime(fps);
        while (true)
        {
            yield return wait;
            if (causticsTextures.Length == 0) continue;
            var frame = causticsTextures[textureIndex];
            if (useLight) { if (directionalLight != null) directionalLight.cookie = frame; }
            else if (proj != null && proj.material != null) proj.material.SetTexture("_ShadowTex", frame);
            textureIndex = (textureIndex + 1) % causticsTextures.Length;
        }
    }
}
