/*
 * Ties a celebration object to this screen: start shows it, and leaving either way hides it after
 * the stack call.
 */
namespace Velmora.Game.Frontend;

public class SelectionScene : BaseMenu
{
    public Sprite sp;
    /// <summary>The celebration shown while this screen is up.</summary>
    public GameObject LevelCompleted;

    public override void Start()
    {
        if (LevelCompleted != null) LevelCompleted.SetActive(true);
    }

    public void GoAhead()
    {
        MenuManager.Instance.PushMenu(GameManager.GameState.GamePlayScene);
        if (LevelCompleted != null) LevelCompleted.SetActive(false);
    }

    public override void OnBackBtnPress()
    {
        // Unlike the base step, this opens no exit screen: on the last screen PopMenu only warns.
        MenuManager.Instance.PopMenu();
        if (LevelCompleted != null) LevelCompleted.SetActive(false);
    }

    public void Delay() { }
}
