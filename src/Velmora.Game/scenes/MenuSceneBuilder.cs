using Velmora.Game.Cameras;
using Velmora.Game.Frontend;

namespace Velmora.Game.Scenes;

/// <summary>
/// Scene 1: the main menu over a station backdrop, the settings, achievements and quit dialogs,
/// the train-type screen with its 3D garage, the mode and level screens, the briefing, the
/// play-once offer and the loading screen. Every screen is built here and wired to
/// <see cref="MenuScript"/> as a scene file would wire it; the handlers do the rest.
/// </summary>
public static class MenuSceneBuilder
{
    public static void Build()
    {
        if (Editor.EditorSession.TakeReturn()) return;
        RenderSettings.ambientLight = new Color(0.52f, 0.55f, 0.62f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.70f, 0.80f, 0.90f);
        RenderSettings.fogStartDistance = 90f;
        RenderSettings.fogEndDistance = 420f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.intensity = 1.05f;
        sun.transform.rotation = Quaternion.Euler(48f, -35f, 0f);

        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.53f, 0.74f, 0.93f);
        camera.fieldOfView = 48f;
        camera.farClipPlane = 900f;
        // Ahead of the train on the far side of the line: its nose on the right, the coaches and the
        // station running back behind the menu's buttons.
        camera.transform.position = new Vector3(38f, 5.2f, -17f);
        camera.transform.LookAt(new Vector3(13f, 2.8f, 3f));

        MenuScreens.BuildBackdrop();
        MenuParticlesBuilder.Build();

        var menuObject = new GameObject("MenuScript");
        menuObject.AddComponent<AudioSource>();
        var menu = menuObject.AddComponent<MenuScript>();
        menu.btn_click = MenuSounds.Click;
        menu.play_btn_click = MenuSounds.Play;
        menu.trainSelection_sound = MenuSounds.GarageMusic;
        menu.BG_sound = MenuSounds.MenuMusic;

        var music = new GameObject("BackgroundMusic", menuObject.transform);
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.group = AudioGroup.Music;
        musicSource.clip = MenuSounds.MenuMusic;
        musicSource.loop = true;
        musicSource.playOnAwake = true;
        musicSource.volume = 0.55f;
        // Silent until the menu finds the sound setting on.
        music.SetActive(false);
        menu.BackgroundMusic = music;
        menu.bgAudioSource = musicSource;

        var garage = MenuScreens.BuildGarage(menu);
        MenuScreens.BuildScreens(menu, garage);
        garage.levelSelectionScreen = menu.MenuPanel;
        garage.tractorSelection = menu.TrainSelectionPanel;
    }
}
