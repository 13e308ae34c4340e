namespace Velmora.Game.Frontend;

/// <summary>A screen of the menu stack, standing for one <see cref="GameManager.GameState"/>.</summary>
public class BaseMenu : Behaviour
{
    public GameManager.GameState state;
    /// <summary>Shown over the current screen without hiding it.</summary>
    public bool isPopup;

    public override void Update()
    {
        // Only the screen on top goes back, through the manager's one back path.
        if (Input.GetKeyDown(Input.BackKey) && MenuManager.Exists && MenuManager.Instance.TopScreen() == this) MenuManager.Instance.Back();
    }

    /// <summary>One step back: pop, or on the last screen open the exit screen.</summary>
    public virtual void OnBackBtnPress()
    {
        var manager = MenuManager.Instance;
        int count = manager.StackCount;
        if (count >= 2) manager.PopMenu();
        else if (count == 1) manager.PushMenu(GameManager.GameState.ExitPanel);
    }

    public void MenuWillAppear() { }
    public void MenuDidAppear() { }
    public void MenuWillDisappear() { }
    public void MenuDidDisappear() { }
}
