namespace Velmora.Game.Train;

/// <summary>A warning panel that hides itself 3 s after it is shown.</summary>
public class SpeedLimitUIfALSE : Behaviour
{
    public const float ShownFor = 3f;

    public override void Update()
    {
        // Asked again every frame while shown: the first request, made on the frame the panel
        // appeared, is the one that hides it.
        if (gameObject.activeInHierarchy) Invoke(nameof(UIDisable), ShownFor);
    }

    public void UIDisable() => gameObject.SetActive(false);
}
