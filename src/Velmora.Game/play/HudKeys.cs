using Velmora.Game.Train;

namespace Velmora.Game.Play;

/// <summary>
/// The keyboard of the desktop: every key acts through an on-screen control that is shown, can be
/// used and is not covered, exactly as a click on it would, so a key can never do what the screen
/// does not offer. W/S or Up/Down move the throttle a notch, Space works the brake, H holds the
/// horn, C and O close and open the doors, A/D or Left/Right press the junction buttons, V changes
/// the camera, Return skips the intro, Escape pauses and resumes (see <see cref="Back"/>);
/// on the panels R restarts, M goes to the menu and N to the next level.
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

    public override void Update()
    {
        if (Down(KeyCode.W) || Down(KeyCode.UpArrow)) StepLever(+1);
        if (Down(KeyCode.S) || Down(KeyCode.DownArrow)) StepLever(-1);
        if (Down(KeyCode.Space))
        {
            if (!Press(BrakeOff)) Press(BrakeON);
        }
        if (Down(KeyCode.H) && PressDown(Horn)) _hornHeld = true;
        if (_hornHeld && (!Input.GetKey(KeyCode.H) || !UiReach.IsReachable(Horn)))
        {
            _hornHeld = false;
            if (Horn != null) Release(Horn.gameObject);
        }
        if (Down(KeyCode.C)) Press(CloseDoor);
        if (Down(KeyCode.O)) Press(OpenDoor);
        if (Down(KeyCode.A) || Down(KeyCode.LeftArrow)) Press(Left);
        if (Down(KeyCode.D) || Down(KeyCode.RightArrow)) Press(Right);
        if (Down(KeyCode.V)) Press(CameraChange);
        if (Down(KeyCode.Return)) Press(Skip);
        if (Down(Input.BackKey)) Back();
        if (Down(KeyCode.R)) PressFirst(Restart);
        if (Down(KeyCode.M)) PressFirst(Menu);
        if (Down(KeyCode.N)) Press(NextLevel);
    }

    /// <summary>
    /// The back key in a level: an advert card closes first; then it resumes a paused game or pauses
    /// a running one, from the intro on (the first station included, before the pause button shows);
    /// never on the result panels or the loading screen. One step per press.
    /// </summary>
    public bool Back()
    {
        if (Services.Ads.Service is Services.IFullScreenAds cards && cards.CloseFullScreen()) return true;
        if (Shown(CompletePanel) || Shown(FailedPanel)) return false;
        if (Press(Resume) || Press(Pause)) return true;
        if (PauseAnyTime == null || Shown(LoadingPanel) || Shown(PausePanel)) return false;
        PauseAnyTime();
        return true;
    }

    private static bool Down(KeyCode key) => Input.GetKeyDown(key);
    private static bool Shown(GameObject go) => go != null && go.activeInHierarchy;

    /// <summary>Moves the lever to the next notch up or down from where it stands.</summary>
    public void StepLever(int direction)
    {
        if (!UiReach.IsReachable(Lever)) return;
        Lever.value = TrainThrottle.StepLever(Lever.value, direction);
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
