namespace Velmora.Game.Play;

/// <summary>
/// The loading bar: fills by 0.02 every 0.07 s (50 ticks, 3.5 s), holds full for 1.2 s and starts
/// again, under a caption that cycles two dots, three dots, one dot every third tick.
/// </summary>
public class levelLoadingMenuStart : Behaviour
{
    public Scrollbar slider;
    public Text loadingTxt;
    /// <summary>Tick counter of the caption, 0 to 8.</summary>
    public int n;
    public bool enableSlider;
    /// <summary>From the moment the bar is full until it restarts.</summary>
    public bool LoadStartbool;
    /// <summary>The bar may still report that it is full.</summary>
    public bool Loadinit = true;

    public const float TickTime = 0.07f;
    public const float Step = 0.02f;
    public const float HoldFull = 1.2f;
    // Thirteen characters each, spaces included.
    public const string TwoDots = "Loading . .  ";
    public const string ThreeDots = "Loading . . .";
    public const string OneDot = "Loading .    ";

    public override void OnEnable()
    {
        Loadinit = true;
        enableSlider = true;
        LoadStartbool = false;
        InvokeRepeating(nameof(a), 0f, TickTime);
    }

    public void a()
    {
        if (slider != null)
        {
            // In single precision fifty steps of 0.02 stop just short of 1; the clamp of the
            // fifty-first step is what fills the bar.
            slider.value += Step;
            if (slider.value == 1f && Loadinit)
            {
                LoadStartbool = true;
                Invoke(nameof(LoadAgain), HoldFull);
                Loadinit = false;
            }
        }
        int m = n;
        n++;
        if (m == 2) SetCaption(TwoDots);
        else if (m == 5) SetCaption(ThreeDots);
        else if (m == 8)
        {
            SetCaption(OneDot);
            n = 0;
        }
    }

    public void LoadAgain()
    {
        LoadStartbool = false;
        if (slider != null) slider.value = 0f;
        Loadinit = true;
    }

    // The Chinese captions keep the dots where the English ones have them.
    public const string ChineseTwoDots = "加载中 . .  ";
    public const string ChineseThreeDots = "加载中 . . .";
    public const string ChineseOneDot = "加载中 .    ";

    private void SetCaption(string caption)
    {
        if (loadingTxt == null) return;
        if (PlayerPrefs.GetInt(Progress.Keys.LanguageSet) != 0)
            caption = caption == TwoDots ? ChineseTwoDots : caption == ThreeDots ? ChineseThreeDots : caption == OneDot ? ChineseOneDot : caption;
        loadingTxt.text = caption;
    }
}
