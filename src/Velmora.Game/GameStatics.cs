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
        Editor.EditorSession.Clear();
    }

    /// <summary>Every play static as it stands, put back by <see cref="Saved.Restore"/>: a game run
    /// inside this one (the editor's in-process proof) starts afresh and must leave this game as it was.</summary>
    public static Saved Save() => new();

    public sealed class Saved
    {
        private readonly MenuScript _menu = MenuScript._instance;
        private readonly int _selectedLevel = MenuScript.selectedLevelNum, _levelIndex = MenuScript.lvl_Index;
        private readonly bool _playOnce = MenuScript.playLevelOneTimeCheck, _levelScreen = MenuScript.isOpenLevelScreen;
        private readonly GameMaster _master = GameMaster._instance;
        private readonly int _camCounter = CameraControllerScript.CamCounter, _raceCounter = AiRaceTrain.counter;
        private readonly bool _missionFailed = TrafficCarCollision.MissionFailedBool;
        private readonly CustomRoute _playing = CustomRoutes.Playing;
        private readonly AdsManager _ads = AdsManager.Instance;
        private readonly RewardedVideoManger _video = RewardedVideoManger.instance;
        private readonly Editor.RouteDocument _document = Editor.EditorSession.Document;
        private readonly Editor.RouteProofRun _proof = Editor.EditorSession.Proof;
        private readonly bool _returnAfterDrive = Editor.EditorSession.ReturnAfterDrive;

        public void Restore()
        {
            MenuScript._instance = _menu;
            MenuScript.selectedLevelNum = _selectedLevel;
            MenuScript.lvl_Index = _levelIndex;
            MenuScript.playLevelOneTimeCheck = _playOnce;
            MenuScript.isOpenLevelScreen = _levelScreen;
            GameMaster._instance = _master;
            CameraControllerScript.CamCounter = _camCounter;
            AiRaceTrain.counter = _raceCounter;
            TrafficCarCollision.MissionFailedBool = _missionFailed;
            CustomRoutes.Playing = _playing;
            AdsManager.Instance = _ads;
            RewardedVideoManger.instance = _video;
            Editor.EditorSession.Document = _document;
            Editor.EditorSession.Proof = _proof;
            Editor.EditorSession.ReturnAfterDrive = _returnAfterDrive;
        }
    }
}
