using Velmora.Game.Cameras;
using Velmora.Game.Frontend;
using Velmora.Game.Play;
using Velmora.Game.Services;
using Velmora.Game.Train;
using Velmora.Game.World;

namespace Velmora.Game;

/// <summary>
/// The game's statics that carry play from one scene into the next (the menu's choices, the race
/// and crash flags, the scene controllers' instances). They outlive scene loads on purpose, but not
/// the engine: every new game starts with them as a fresh process has them, so nothing one run left
/// behind (a test, or one level of the soak) reaches into the next.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        MenuScript._instance = null;
        MenuScript.selectedLevelNum = 0;
        MenuScript.lvl_Index = 0;
        MenuScript.playLevelOneTimeCheck = false;
        MenuScript.isOpenLevelScreen = false;
        GameMaster._instance = null;
        CameraControllerScript.CamCounter = 0;
        AiRaceTrain.counter = 0;
        TrafficCarCollision.MissionFailedBool = false;
        CustomRoutes.Playing = null;
        AdsManager.Instance = null;
        RewardedVideoManger.instance = null;
    }
}
