using System.Collections;
using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>The stack's first screen: its back key stays put, so the game is left only by its own buttons.
/// As it starts it throws the menu's celebration for a few seconds.</summary>
public class MainMenuScene : BaseMenu
{
    public const float AppreciationSeconds = 5f;

    public override void Start() => StartCoroutine(Celebrate());

    // Thrown as the screen is first seen: the menu opens under its splash cover, which would hide it.
    private IEnumerator Celebrate()
    {
        var menu = MenuScript._instance;
        while (menu != null && menu.SplashPanel != null && menu.SplashPanel.activeInHierarchy) yield return null;
        var particles = ParticleManager.Instance;
        if (particles != null) particles.ShowParticle(particles.Appreciation, AppreciationSeconds, Vector3.zero, true);
    }

    public override void OnBackBtnPress() => Debug.Log("Custom Back Button Implementation");

    public void Play() => MenuManager.Instance.PushMenu(GameManager.GameState.SelectionScene);

    public void OnFinishedTest(string abc, int a, object hello) { Debug.Log(abc + " and " + a); Debug.Log(NameOf(hello)); }
    public void OnFinishedTest(object hello) => Debug.Log(NameOf(hello));

    internal static string NameOf(object o) => o is EngineObject e ? e.name : o?.ToString() ?? "";
}
