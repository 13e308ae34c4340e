using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>
/// The Controls screen of the settings: every action with its key and gamepad button. Pressing a
/// binding's button waits for the new key (or pad button); one another action already uses is
/// refused with a message naming it. Each change is saved at once; Reset puts the defaults back.
/// Escape cancels a wait, and otherwise closes the screen: it stays the back key whatever is rebound.
/// </summary>
public class ControlsScreen : Behaviour
{
    public Text[] KeyTexts = Array.Empty<Text>();
    public Text[] PadTexts = Array.Empty<Text>();
    public Text Message;

    private InputAction _waitingFor;
    private bool _waitingForPad;
    private Text _waitingText;
    // The frame a wait began or ended: the pad's A that started it, or the button that ended it,
    // is not also a binding or a menu press.
    private int _changedFrame = -1;

    /// <summary>Waiting for a binding, or just done: the menu's pad focus stays still meanwhile.</summary>
    public bool Waiting => isActiveAndEnabled && (_waitingFor != null || _changedFrame == Time.frameCount);

    public override void OnEnable()
    {
        _waitingFor = null;
        Refresh();
        if (Message != null) Message.text = TextCatalogue.Get("controls.hint");
    }

    public void Close() => gameObject.SetActive(false);

    /// <summary>The back key while the screen is shown: cancels a wait, or else closes the screen.
    /// False when the screen is not shown.</summary>
    public bool Back()
    {
        if (!isActiveAndEnabled) return false;
        if (_waitingFor == null)
        {
            Close();
            return true;
        }
        // The press that began the wait is not also its end.
        if (_changedFrame == Time.frameCount) return true;
        _waitingFor = null;
        Refresh();
        Message.text = TextCatalogue.Get("controls.cancelled");
        return true;
    }

    /// <summary>Bound to each binding's button: the next key (or pad button) pressed becomes it.</summary>
    public void Listen(int index, bool pad)
    {
        var actions = GameActions.Current;
        if (actions == null || index < 0 || index >= actions.Map.Actions.Count) return;
        _waitingFor = actions.Map.Actions[index];
        _changedFrame = Time.frameCount;
        _waitingForPad = pad;
        _waitingText = pad ? PadTexts[index] : KeyTexts[index];
        _waitingText.text = "...";
        Message.text = TextCatalogue.Format(pad ? "controls.waiting.pad" : "controls.waiting.key", ActionName(_waitingFor));
    }

    public void ResetToDefaults()
    {
        var actions = GameActions.Current;
        if (actions == null) return;
        _waitingFor = null;
        actions.Map.ResetToDefaults();
        actions.Map.Save(Engine.Current.Store);
        Refresh();
        Message.text = TextCatalogue.Get("controls.reset.done");
    }

    public override void Update()
    {
        var actions = GameActions.Current;
        if (actions == null) return;
        if (_waitingFor == null || _changedFrame == Time.frameCount) return;
        for (var code = KeyCode.Backspace; code < KeyCode.Count; code++)
        {
            // The back key is the menu stack's: it cancels the wait through Back.
            if (code is KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 || code == Input.BackKey) continue;
            if (ActionMap.IsPadButton(code) != _waitingForPad || !Input.GetKeyDown(code)) continue;
            var action = _waitingFor;
            _waitingFor = null;
            _changedFrame = Time.frameCount;
            var result = actions.Map.Rebind(action, code);
            if (result.Done)
            {
                actions.Map.Save(Engine.Current.Store);
                Message.text = TextCatalogue.Format("controls.bound", ActionName(action), GameActions.NameOf(code));
            }
            else
            {
                Message.text = result.TakenBy != null ? TextCatalogue.Format("controls.taken", GameActions.NameOf(code), ActionName(result.TakenBy))
                    : action.KeyFixed && !_waitingForPad ? TextCatalogue.Format("controls.fixed", ActionName(action))
                    : TextCatalogue.Get("controls.unbindable");
            }
            Refresh();
            return;
        }
    }

    private void Refresh()
    {
        var actions = GameActions.Current;
        if (actions == null) return;
        var list = actions.Map.Actions;
        for (int i = 0; i < list.Count && i < KeyTexts.Length; i++)
        {
            KeyTexts[i].text = GameActions.NameOf(list[i].Key);
            PadTexts[i].text = GameActions.NameOf(list[i].Pad);
        }
    }

    /// <summary>The words a player reads for an action ("Throttle up"), from the text catalogue.</summary>
    public static string ActionName(InputAction action) => TextCatalogue.Get(ActionKey(action));

    public static string ActionKey(InputAction action) => "controls.action." + action.Name.ToLowerInvariant();

    private const float RowStep = 50f;

    private static void Portrait(GameObject go, Vector2 position) => PortraitPlacement.Add(go, new Vector2(0.5f, 0.5f), position);

    /// <summary>The screen over the settings: columns of actions, the message line, Reset and Back.</summary>
    public static ControlsScreen Build(Transform canvas)
    {
        var panel = Ui.Panel(canvas, "ControlsPanel", Theme.Menu.ControlsBack);
        var screen = panel.AddComponent<ControlsScreen>();
        var title = LanguageLabel.Bind(Ui.Label(panel.transform, "Title", "", 40, new Vector2(0, 304), new Vector2(600, 52)), "controls.title");
        title.alignment = TextAnchor.MiddleCenter;
        Portrait(title.gameObject, new Vector2(0, 470));
        var actions = GameActions.Current;
        int count = actions?.Map.Actions.Count ?? 0;
        screen.KeyTexts = new Text[count];
        screen.PadTexts = new Text[count];
        // Rows 50 units apart with bindings 48 tall, so each stays big enough to hit; three columns
        // across a wide window, two in a tall one, inside the area a scaled-up interface keeps.
        int perColumn = (count + 2) / 3, perPortraitColumn = (count + 1) / 2;
        for (int i = 0; i < count; i++)
        {
            var a = actions.Map.Actions[i];
            float x = -375f + (i / perColumn) * 375f;
            float y = 252f - (i % perColumn) * RowStep;
            var row = Ui.Rect(panel.transform, a.Name, new Vector2(x, y), new Vector2(370, 48));
            Portrait(row, new Vector2(-200f + (i / perPortraitColumn) * 400f, 420f - (i % perPortraitColumn) * RowStep));
            var name = LanguageLabel.Bind(Ui.Label(row.transform, "Name", "", 19, new Vector2(-102, 0), new Vector2(160, 46)), ActionKey(a));
            name.alignment = TextAnchor.MiddleLeft;
            int index = i;
            var key = Ui.Button(row.transform, "Key", "", new Vector2(32, 0), new Vector2(100, 48), () => screen.Listen(index, pad: false), fontSize: 17);
            var pad = Ui.Button(row.transform, "Pad", "", new Vector2(136, 0), new Vector2(98, 48), () => screen.Listen(index, pad: true), fontSize: 17);
            if (a.KeyFixed) key.interactable = false;
            screen.KeyTexts[i] = key.GetComponentInChildren<Text>(true);
            screen.PadTexts[i] = pad.GetComponentInChildren<Text>(true);
        }
        screen.Message = Ui.Label(panel.transform, "Message", "", 22, new Vector2(0, -240), new Vector2(1080, 34));
        screen.Message.alignment = TextAnchor.MiddleCenter;
        Portrait(screen.Message.gameObject, new Vector2(0, -290));
        var reset = LanguageLabel.Bind(Ui.Button(panel.transform, "ResetBtn", "", new Vector2(-150, -295), new Vector2(240, 54), screen.ResetToDefaults, fontSize: 28), "controls.reset");
        var back = LanguageLabel.Bind(Ui.Button(panel.transform, "BackBtn", "", new Vector2(150, -295), new Vector2(240, 54), screen.Close, fontSize: 28), "menu.back");
        Portrait(reset.gameObject, new Vector2(-150, -360));
        Portrait(back.gameObject, new Vector2(150, -360));
        panel.SetActive(false);
        return screen;
    }
}
