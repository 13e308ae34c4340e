using System.Globalization;
using Velmora.Game.Frontend;

namespace Velmora.Game.Services;

/// <summary>
/// One operation per analytics event, bound in the scenes to the panel or button its name gives;
/// the level controller calls the gameplay pair. An event is sent only while the analytics service
/// reports itself initialised, otherwise it is dropped. Level events take their number from
/// <see cref="MenuScript.lvl_Index"/> at the moment of the call.
/// </summary>
public class FireBaseListener : Behaviour
{
    public void UserConsent_Panel_Opened() => Send("UserConsent_Panel_Opened");
    public void UserConsent_Panel_Closed() => Send("UserConsent_Panel_Closed");
    public void UserConsentYes_BtnClick() => Send("UserConsent_Panel_Yes_BtnClick");
    public void UserConsentNo_BtnClick() => Send("UserConsent_Panel_No_BtnClick");

    public void MoreApps_BtnClick() => Send("MainMenu_MoreApps_BtnClick");
    public void RateUs_BtnClick() => Send("MainMenu_RateUs_BtnClick");
    public void PrivacyBtnClick() => Send("MainMenu_PrivacyPlcy_BtnClick");
    public void MenuScreenOpen() => Send("MainMenu_Screen_Opened");
    public void MenuScreenClose() => Send("MainMenu_Screen_Closed");
    public void Exit_Panel_Opened() => Send("MainMenu_Exit_Panel_Opened");
    public void Exit_Panel_Closed() => Send("MainMenu_Exit_Panel_Closed");
    public void Exit_Panel_Yes_BtnClick() => Send("MainMenu_Exit_Pnl_Yes_BtnClk");
    public void Exit_Panel_No_BtnClick() => Send("MainMenu_Exit_Pnl_No_BtnClk");

    public void TruckSelectionOpen() => Send("TruckSelection_Screen_Opened");
    public void TruckSelectionClose() => Send("TruckSelection_Screen_Closed");
    public void LevelSelectionOpen() => Send("LevelSelection_Screen_Opened");
    public void LevelSelectionClose() => Send("LevelSelection_Screen_Closed");
    public void TrainSelectionOpen() => Send("TrainSelection_Screen_Opened");
    public void TrainSelectionClose() => Send("TrainSelection_Screen_Closed");

    public void GamePlay_Scene_Opened() => SendLevel("Level_", "_Started");
    // The closed event alone has a colon after the prefix; the name is kept as the service knows it.
    public void GamePlay_Scene_Closed() => SendLevel("Level_:", "_closed");
    public void Pause_Panel_Opened() => SendLevel("Level_", "_Paused");
    public void Pause_Panel_Closed() => SendLevel("Level_", "_Paused_Closed");
    public void LevelComplete_Panel_Opened() => SendLevel("Level_", "_Complete");
    public void LevelComplete_Panel_Closed() => SendLevel("Level_", "_Complete_Panel_Close");
    public void LevelFailed_Panel_Opened() => SendLevel("Level_", "_Failed");
    public void LevelFailed_Panel_Closed() => SendLevel("Level_", "_Fail_Panel_Close");

    private static void Send(string name)
    {
        var service = Ready();
        service?.LogEvent(name);
    }

    private static void SendLevel(string prefix, string suffix)
    {
        // The name is built only for an event that will be sent.
        var service = Ready();
        service?.LogEvent(prefix + MenuScript.lvl_Index.ToString(CultureInfo.InvariantCulture) + suffix);
    }

    private static IAnalyticsService Ready()
    {
        var service = Analytics.Service;
        return service != null && service.IsInitialised ? service : null;
    }
}
