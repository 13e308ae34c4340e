using Velmora.Game.Frontend;

namespace Velmora.Game.World;

/// <summary>The brake hint of the early levels. The brake button resumes the game through
/// <see cref="start_afterBreak"/>; the trigger that shows the hint comes with the animals work.
/// No level builds one yet, so the drive's look-up finds none.</summary>
public class break_with_time_scale : Behaviour
{
    public Image point_image_play;

    /// <summary>The first active brake hint of the running scene, or null.</summary>
    public static break_with_time_scale FindActive() => FindObjectOfType<break_with_time_scale>();

    public void start_afterBreak()
    {
        if (MenuScript.lvl_Index <= 3) Time.timeScale = 1f;
        if (point_image_play != null) point_image_play.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }
}
