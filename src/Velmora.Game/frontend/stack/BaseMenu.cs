namespace Velmora.Game.Frontend;

/// <summary>A screen of the menu stack, standing for one <see cref="GameManager.GameState"/>.</summary>
public class BaseMenu : Behaviour
{
    public GameManager.GameState state;
    /// <summary>Shown over the current screen without hiding it.</summary>
    public bool isPopup;
    /// <summary>Where the screen stands against the scene's other back steps while it is on top of the
    /// stack (<see cref="MenuManager.AddBackStep(int, GameObject, Action)"/>); the manager reads the key.</summary>
    public int backLayer;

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
