/*
 * Start chooses between waiting on the dialogue and ending at once, depending on the stored value.
 * OkBtn_Click starts the hints; from there each step shows its own object and schedules the next
 * by name, so the order lives in the chain of Invoke calls. Both routes finish in FalseTutorial,
 * whose write keeps the dialogue from opening at the next Start.
 */
using Velmora.Game.Progress;

namespace Velmora.Game.Play;

/// <summary>The in-level tutorial: with "UserTrain" at 10 an opening dialogue, then seven hints
/// 1.5 s apart; otherwise it switches itself off at start. Either way it ends by writing 1.</summary>
public class TutorialScript : Behaviour
{
    public GameObject Obj1;
    public GameObject Obj2;
    public GameObject Obj3;
    public GameObject Obj4;
    public GameObject Obj5;
    public GameObject Obj6;
    public GameObject Obj7;
    public GameObject door_btn;
    public GameObject BtnDialogue;
    public GameObject TutAnimatuon;
    public GameObject RaceBtnPanel;

    public const int TutorialPending = 10;
    public const float HintTime = 1.5f;

    public override void Start()
    {
        if (PlayerPrefs.GetInt(Keys.UserTrain) == TutorialPending)
        {
            Show(BtnDialogue, true);
            Show(door_btn, false);
        }
        else
        {
            Show(BtnDialogue, false);
            FalseTutorial();
        }
    }

    /// <summary>
    /// Hint 1 appears at once, hint 7 after 6 × 1.5 = 9 s, and FalseTutorial runs at 10.5 s.
    /// </summary>
    public void OkBtn_Click()
    {
        ShowOnly(1);
        Invoke(nameof(obj_True2), HintTime);
        Show(BtnDialogue, false);
    }

    public void obj_True2() { ShowOnly(2); Invoke(nameof(obj_True3), HintTime); }
    public void obj_True3() { ShowOnly(3); Invoke(nameof(obj_True4), HintTime); }
    public void obj_True4() { ShowOnly(4); Invoke(nameof(obj_True5), HintTime); }
    public void obj_True5() { ShowOnly(5); Invoke(nameof(obj_True6), HintTime); }
    public void obj_True6() { ShowOnly(6); Invoke(nameof(obj_True7), HintTime); }
    public void obj_True7() { ShowOnly(7); Invoke(nameof(FalseTutorial), HintTime); }

    public void FalseTutorial()
    {
        // No k from 1 to 7 matches 0, so every hint goes off.
        ShowOnly(0);
        Show(RaceBtnPanel, false);
        Show(TutAnimatuon, false);
        PlayerPrefs.SetInt(Keys.UserTrain, 1);
    }

    /// <summary>Shows hint k alone (0 hides them all).</summary>
    private void ShowOnly(int k)
    {
        Show(Obj1, k == 1);
        Show(Obj2, k == 2);
        Show(Obj3, k == 3);
        Show(Obj4, k == 4);
        Show(Obj5, k == 5);
        Show(Obj6, k == 6);
        Show(Obj7, k == 7);
    }

    /// <summary>
    /// An unassigned object is skipped, so a missing hint leaves a gap without breaking the chain.
    /// </summary>
    private static void Show(GameObject go, bool active)
    {
        if (go != null) go.SetActive(active);
    }
}
