using Velmora.Game.Frontend;

namespace Velmora.Game.Services;

/// <summary>
/// Runs the rewarded video of placement 3 that lets the player start a locked level once. A video
/// watched to the end restores the time scale and, when the button that asked for it is the
/// play-once offer's "YesBtn", starts the level through the running main menu.
/// </summary>
public class RewardedVideoManger : Behaviour
{
    public const int Placement = 3;
    /// <summary>The play-once offer's accept button; only a video it asked for starts a level.</summary>
    public const string PlayOnceButtonName = "YesBtn";

    public static RewardedVideoManger instance;

    /// <summary>Panel offering a rewarded video; the scene that has one sets it.</summary>
    public GameObject RewardPanel;
    public bool RVshown;
    public GameObject RewardedBtn;

    public override void OnEnable() => Ads.SubscribeRewardCompleted(CompleteReward);
    public override void OnDisable() => Ads.UnsubscribeRewardCompleted(CompleteReward);

    public override void Start()
    {
        RVshown = false;
        instance = this;
    }

    // Gone with the game: the static must not keep a finished game alive.
    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public bool IsLoaded()
    {
        Debug.Log("Check Load");
        return Ads.IsRewardedVideoAvailable(Placement);
    }

    public void ShowPanel()
    {
        // Stopping time with no panel to close would leave the game standing for good.
        if (RewardPanel == null)
        {
            Debug.LogWarning("RewardedVideoManger.ShowPanel: there is no reward panel in this scene; nothing is shown.");
            return;
        }
        RewardPanel.SetActive(true);
        Time.timeScale = 0f;
    }

    public void Show(GameObject btn)
    {
        RewardedBtn = btn;
        if (Ads.Available) Ads.ShowRewardedVideo(Placement);
        RVshown = true;
    }

    public void CompleteReward()
    {
        Time.timeScale = 1f;
        if (RewardedBtn == null || RewardedBtn.name != PlayOnceButtonName) return;
        var menu = MenuScript._instance;
        if (menu != null) menu.playLevelFunc();
    }

    public void OnNo()
    {
        if (RewardPanel != null) RewardPanel.SetActive(false);
        RVshown = true;
        Time.timeScale = 1f;
    }
}
