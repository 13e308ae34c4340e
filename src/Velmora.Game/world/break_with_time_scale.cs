using Velmora.Game.Progress;
using Velmora.Game.Frontend;

namespace Velmora.Game.World;

/// <summary>The brake hint: where the train meets it, the early levels stop (time scale 0) and show
/// the hint until the player presses the brake or 5 s of real time pass; later levels only show
/// the hint for those 5 s. It is used once.</summary>
public class break_with_time_scale : Behaviour
{
    public Image point_image_play;

    public const string Tag = "break";
    public const float ShowSeconds = 5f;

    /// <summary>The first active brake hint of the running scene, or null.</summary>
    public static break_with_time_scale FindActive() => FindObjectOfType<break_with_time_scale>();

    public override void OnTriggerEnter(Collider other)
    {
        if (gameObject.tag != Tag) return;
        if (LevelCatalogue.WaitsForThePlayer(MenuScript.lvl_Index)) Time.timeScale = 0f;
        if (point_image_play != null) point_image_play.gameObject.SetActive(true);
        StartCoroutine(start_after_break());
    }

    private System.Collections.IEnumerator start_after_break()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        start_afterBreak();
    }

    public void start_afterBreak()
    {
        if (LevelCatalogue.WaitsForThePlayer(MenuScript.lvl_Index)) Time.timeScale = 1f;
        if (point_image_play != null) point_image_play.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }
}
