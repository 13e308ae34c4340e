/*
 * Replaces the base back step with a log line, leaving the stack unchanged.
 */
namespace Velmora.Game.Frontend;

public class DummyScene : BaseMenu
{
    public override void OnBackBtnPress() => Debug.Log("Custom Back Button Implementation");
}
