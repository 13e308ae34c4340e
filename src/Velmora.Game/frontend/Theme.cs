namespace Velmora.Game.Frontend;

/// <summary>
/// The interface's one theme: the colours and sizes the menus, the head-up display and the driving
/// aids share, by role (a one-off drawing's own colours stay beside it). The menu's part is in Theme.Menu.cs, the driving screens' in Theme.Hud.cs.
/// </summary>
public static partial class Theme
{
    /// <summary>The plain panel behind a widget group.</summary>
    public static readonly Color Panel = new(0.06f, 0.09f, 0.14f, 0.88f);
    /// <summary>A button made without a colour of its own.</summary>
    public static readonly Color Button = new(0.13f, 0.45f, 0.78f, 1f);
    public static readonly Color Text = Color.white;
}
