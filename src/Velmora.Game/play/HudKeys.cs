using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>
/// The keyboard and the gamepad of the desktop: every action acts through an on-screen control that
/// is shown, can be used and is not covered, exactly as a click on it would, so a key can never do
/// what the screen does not offer. The bindings are the game's action map (rebindable, see
/// <see cref="GameActions"/>): by default W/S or Up/Down (pad D-pad or left stick) move the throttle
/// a notch, Space (LT) works the brake, H (Y) holds the horn, C (A) and O (X) close and open the
/// doors, A/D or Left/Right (LB/RB) press the junction buttons, V (View) changes the camera, Return
/// (Start) skips the intro, Escape (B) is the back key (see <see cref="Back"/>); on the
/// panels R restarts, M goes to the menu and N to the next level.
/// </summary>
public class HudKeys : Behaviour
{
    public Scrollbar Lever;
    public Button BrakeOff;
    public Button BrakeON;
    public Button Horn;
    public Button CloseDoor;
    public Button OpenDoor;
    public Button Left;
    public Button Right;
    public Button CameraChange;
    public Button Skip;
    public Button Pause;
    public Button Resume;
    public Button[] Restart = Array.Empty<Button>();
    public Button[] Menu = Array.Empty<Button>();
    public Button NextLevel;
    /// <summary>While either is shown, Escape does nothing.</summary>
    public GameObject CompletePanel;
    public GameObject FailedPanel;
    /// <summary>While the level loads, Escape does nothing; the pause panel's own Resume answers it when shown.</summary>
    public GameObject LoadingPanel;
    public GameObject PausePanel;
    /// <summary>Pauses when the pause button is not up yet (the intro, the first station).</summary>
    public Action PauseAnyTime;

    private bool _hornHeld;
    // -1, 0 or 1: where the left stick was pushed last frame, so a push steps the lever once.
    private int _stickWas;

    public override void Update()
    {
        var a = GameActions.Current;
        if (a == null) return;
        int stick = StickNotch();
        if (Down(a.ThrottleUp) || (stick > 0 && _stickWas <= 0)) StepLever(+1);
        if (Down(a.ThrottleDown) || (stick < 0 && _stickWas >= 0)) StepLever(-1);
        _stickWas = stick;
        if (Down(a.Brake))
        {
            if (!Press(BrakeOff)) Press(BrakeON);
        }
        if (Down(a.Horn) && PressDown(Horn)) _hornHeld = true;
        if (_hornHeld && (!Input.GetAction(a.Horn) || !UiReach.IsReachable(Horn)))
        {
            _hornHeld = false;
            if (Horn != null) Release(Horn.gameObject);
        }
        if (Down(a.CloseDoors)) Press(CloseDoor);
        if (Down(a.OpenDoors)) Press(OpenDoor);
        if (Down(a.JunctionLeft)) Press(Left);
        if (Down(a.JunctionRight)) Press(Right);
        if (Down(a.CameraChange)) Press(CameraChange);
        if (Down(a.Skip)) Press(Skip);
        if (Down(a.Back)) Back();
        if (Down(a.Restart)) PressFirst(Restart);
        if (Down(a.ToMenu)) PressFirst(Menu);
        if (Down(a.NextLevel)) Press(NextLevel);
    }

    /// <summary>
    /// The back key in a level: an advert card closes first, then the route map; then it resumes a paused game or pauses
    /// a running one, from the intro on (the first station included, before the pause button shows);
    /// never on the result panels or the loading screen. One step per press.
    /// </summary>
    public bool Back()
    {
        if (Services.Ads.Service is Services.IFullScreenAds cards && cards.CloseFullScreen()) return true;
        if (Shown(CompletePanel) || Shown(FailedPanel)) return false;
        // The route map hides the driving screen, pause panel included: the key closes the map, as
        // its CLOSE button does, instead of pausing under it.
        var map = FindObjectOfType<FullScreenMapShow>();
        if (map != null && Shown(map.UIMapCanvas))
        {
            map.MapHideBtn();
            return true;
        }
        if (Press(Resume) || Press(Pause)) return true;
        if (PauseAnyTime == null || Shown(LoadingPanel) || Shown(PausePanel)) return false;
        PauseAnyTime();
        return true;
    }

    private static int StickNotch()
    {
        float y = Input.GetPadAxis(PadAxis.LeftY);
        return y > GameActions.StickThreshold ? 1 : y < -GameActions.StickThreshold ? -1 : 0;
    }

    private static bool Down(InputAction action) => Input.GetActionDown(action);
    private static bool Shown(GameObject go) => go != null && go.activeInHierarchy;

    /// <summary>Moves the lever to the next notch up or down from where it stands.</summary>
    public void StepLever(int direction)
    {
        if (!UiReach.IsReachable(Lever)) return;
        float was = Lever.value;
        Lever.value = TrainThrottle.StepLever(Lever.value, direction);
        // One line a step (never a frame): what a player, or a test sending real keys, can check.
        if (Lever.value != was) Debug.Log($"Lever at notch {TrainThrottle.NotchOf(Lever.value)}");
    }

    private static bool Press(Button b) => UiReach.Click(b);

    private static void PressFirst(Button[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
            if (Press(buttons[i])) return;
    }

    private static bool PressDown(Button b)
    {
        if (!UiReach.IsReachable(b)) return false;
        var trigger = b.gameObject.GetComponent<EventTrigger>();
        if (trigger != null) trigger.OnPointerDown(null);
        return true;
    }

    private static void Release(GameObject go)
    {
        var trigger = go.GetComponent<EventTrigger>();
        if (trigger != null) trigger.OnPointerUp(null);
    }
}

/// <summary>What a pointer could reach: a control that is shown, can be used and is the topmost
/// widget at its centre. Keys and the autopilot use controls only through this.</summary>
public static class UiReach
{
    public static bool IsReachable(Selectable control) => PointerReach.CanUse(control);

    /// <summary>Clicks a reachable button (its click list runs); false when it could not be reached.</summary>
    public static bool Click(Button b)
    {
        if (!IsReachable(b)) return false;
        b.onClick.Invoke();
        return true;
    }
}
