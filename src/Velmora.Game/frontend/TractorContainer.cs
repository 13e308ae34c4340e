/*
 * Runs the garage screen around one cursor, index_, which picks the train in the parallel arrays
 * for price, status and spec panel. Enabling the object loads the stored choice and rebuilds
 * tractorStatus from the purchase flags. Browsing moves the cursor and buying may unlock the train
 * under it. These paths end in CheckcurrentItem, which sets the widgets from the status and stores
 * the choice when the train is unlocked. tractorStatus and tractorPrice therefore need an entry
 * for each index of tractors.
 */
using System.Collections;
using Velmora.Game.Progress;

namespace Velmora.Game.Frontend;

/// <summary>The garage: browse the trains, buy a locked one with cash, choose the one to drive.</summary>
public class TractorContainer : Behaviour
{
    public AudioClip left_right_btnClick;
    public GameObject levelSelectionScreen;
    public GameObject tractorSelection;
    public Text coin;
    public Text price;
    public int[] tractorPrice = Array.Empty<int>();
    public string[] tractorStatus = Array.Empty<string>();
    public GameObject[] tractors = Array.Empty<GameObject>();
    public GameObject[] spec = Array.Empty<GameObject>();
    public GameObject leftBtn, rightBtn;
    public GameObject locked;
    public GameObject nextBtn;
    public GameObject purchaseBtn;
    public GameObject canvasObj;
    public GameObject coinBtn;

    public int index_;
    public Coroutine wait_;

    private const string Unlock = "unlock";
    private const string Lock = "lock";
    private AudioSource _audio;

    public override void OnEnable()
    {
        _audio ??= gameObject.GetComponent<AudioSource>();
        // Written before the loop below reads the flags, so train 0 comes out unlocked even on a
        // first run, and the fallback to index 0 lands on a drivable train.
        PlayerPrefs.SetInt(Keys.TrainPurchased(0), 1);
        ShowCoins();
        index_ = PlayerPrefs.GetInt(Keys.TruckSelected);
        if (index_ < 0 || index_ >= tractors.Length)
        {
            // A tampered or outdated choice must not break the garage: show the first train.
            Debug.LogWarning($"Stored train choice {index_} names no garage train (0 to {tractors.Length - 1}); the garage opens on the first train.");
            index_ = 0;
        }
        for (int i = 0; i < spec.Length; i++) SetShown(spec[i], false);
        SetShown(Spec(index_), true);
        for (int i = 0; i < tractorStatus.Length; i++)
        {
            if (PlayerPrefs.GetInt(Keys.TrainPurchased(i)) == 1)
            {
                tractorStatus[i] = Unlock;
                // Provisional only: CheckcurrentItem runs after the loop and sets coinBtn for the
                // selected train.
                SetShown(coinBtn, false);
            }
            else tractorStatus[i] = Lock;
        }
        CheckcurrentItem();
    }

    public void CheckcurrentItem()
    {
        SetShown(Spec(index_), true);
        // A locked train leaves TruckSelected alone, so browsing past it keeps the last unlocked
        // choice stored; the other branch saves the choice as soon as the train is on view.
        if (tractorStatus[index_] == Lock)
        {
            SetShown(locked, true);
            SetShown(nextBtn, false);
            SetShown(purchaseBtn, true);
            SetShown(coinBtn, true);
            SetText(price, tractorPrice[index_].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            SetShown(locked, false);
            SetText(price, "");
            SetShown(coinBtn, false);
            SetShown(nextBtn, true);
            SetShown(purchaseBtn, false);
            PlayerPrefs.SetInt(Keys.TruckSelected, index_);
        }
    }

    public void ToggleLeft()
    {
        BrowseSound();
        if (index_ <= 0) index_ = 0;
        else
        {
            // The old panel must go before the index moves, because CheckcurrentItem only shows
            // the new one.
            SetShown(Spec(index_), false);
            index_--;
        }
        CheckcurrentItem();
    }

    public void ToggleRight()
    {
        BrowseSound();
        // Stops at the last train without wrapping: with three trains, index 1 moves to 2, and 2
        // stays at 2.
        if (index_ < tractors.Length - 1)
        {
            SetShown(Spec(index_), false);
            index_++;
        }
        else index_ = tractors.Length - 1;
        CheckcurrentItem();
    }

    public void Purchase()
    {
        int cost = tractorPrice[index_];
        if (!Cash.TrySpend(cost))
        {
            // Repeated failed purchases restart the two-second wait, so that no more than one is
            // running.
            if (wait_ != null && !wait_.isDone) StopCoroutine(wait_);
            wait_ = StartCoroutine(AssignWait());
        }
        else
        {
            ShowCoins();
            PlayerPrefs.SetInt(Keys.TruckSelected, index_);
            PlayerPrefs.SetInt(Keys.TrainPurchased(index_), 1);
            // A bought train and the cash paid for it must survive a crash straight after.
            PlayerPrefs.Save();
            // The array is otherwise filled only in OnEnable, so it must follow the saved flag
            // here for the check below to see the train as unlocked.
            tractorStatus[index_] = Unlock;
            SetShown(purchaseBtn, false);
            SetText(price, "");
            SetShown(coinBtn, false);
            SetShown(nextBtn, true);
        }
        // After a purchase this also hides the locked marker, which the branch above does not
        // touch.
        CheckcurrentItem();
    }

    private static IEnumerator AssignWait()
    {
        yield return new WaitForSeconds(2f);
    }

    public void Naxt()
    {
        // Stores the index without looking at its status; it relies on nextBtn being hidden while
        // the train is locked.
        PlayerPrefs.SetInt(Keys.TruckSelected, index_);
        ChangeCanvasToOverLay();
    }

    public void ChangeCanvasToOverLay() => SetCanvasMode(RenderMode.ScreenSpaceOverlay);
    public void ChangeCanvasToScreenSpace() => SetCanvasMode(RenderMode.ScreenSpaceCamera);

    public void Back()
    {
        SetShown(levelSelectionScreen, true);
        SetShown(tractorSelection, false);
        gameObject.SetActive(false);
    }

    private void SetCanvasMode(RenderMode mode)
    {
        var canvas = canvasObj != null ? canvasObj.GetComponent<Canvas>() : null;
        if (canvas != null) canvas.renderMode = mode;
    }

    private void BrowseSound()
    {
        if (PlayerPrefs.GetString(Keys.SoundStatus) == Keys.True && _audio != null) _audio.PlayOneShot(left_right_btnClick, 1f);
    }

    private void ShowCoins() => SetText(coin, Cash.Balance.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// An index without a panel gives null, which SetShown ignores, so spec may be shorter than
    /// tractors.
    /// </summary>
    private GameObject Spec(int i) => i >= 0 && i < spec.Length ? spec[i] : null;
    private static void SetShown(GameObject go, bool shown) { if (go != null) go.SetActive(shown); }
    private static void SetText(Text t, string s) { if (t != null) t.text = s; }
}
