namespace Velmora.Game.Play;

/// <summary>The achievement banner hides itself 2.5 s after it is shown.</summary>
public class AchivementMsg : Behaviour
{
    public GameObject AchivementInformer;

    public const float ShowTime = 2.5f;

    public override void OnEnable() => Invoke(nameof(DelayMsgHide), ShowTime);

    public void DelayMsgHide()
    {
        if (AchivementInformer != null) AchivementInformer.SetActive(false);
    }
}
