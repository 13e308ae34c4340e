/*
 * Opens the selection screen from a menu screen and logs the values passed to a test callback.
 */
namespace Velmora.Game.Frontend;

public class Gameplay : BaseMenu
{
    public void Play() => MenuManager.Instance.PushMenu(GameManager.GameState.SelectionScene);

    public void OnFinishedTest(string abc, int a, object hello) { Debug.Log(abc + " and " + a); Debug.Log(MainMenuScene.NameOf(hello)); }
}
