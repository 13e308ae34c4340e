namespace Velmora.Game.Train;

/// <summary>Switches the menu's show train off 7.5 s after its object is shown.</summary>
public class TrainScriptFalseMenu : Behaviour
{
    public TrainMoveMenu TrainMoveMenuScript;

    public const float After = 7.5f;

    public override void Update()
    {
        if (gameObject.activeInHierarchy) Invoke(nameof(UIDisable), After);
    }

    public void UIDisable()
    {
        if (TrainMoveMenuScript != null) TrainMoveMenuScript.enabled = false;
    }
}
