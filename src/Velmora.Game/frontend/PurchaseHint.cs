using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>The buy button's own feedback: a short "not enough cash" note when the shown train costs
/// more than the player has. The garage itself says nothing.</summary>
public class PurchaseHint : Behaviour
{
    public TractorContainer garage;
    public GameObject message;
    public float seconds = 2f;

    /// <summary>Bound before the garage's purchase, so it sees the cash as it was.</summary>
    public void Check()
    {
        if (garage == null || message == null) return;
        int i = garage.index_;
        if (i < 0 || i >= garage.tractorPrice.Length) return;
        if (Cash.Balance >= garage.tractorPrice[i]) return;
        message.SetActive(true);
        CancelInvoke(nameof(HideMessage));
        Invoke(nameof(HideMessage), seconds);
    }

    public void HideMessage()
    {
        if (message != null) message.SetActive(false);
    }
}
