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
    /// <summary>The caption's three steps (thirteen characters each in English, spaces included).</summary>
    public const string TwoDots = "loading.two_dots";
    public const string ThreeDots = "loading.three_dots";
    public const string OneDot = "loading.one_dot";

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

    private void SetCaption(string key)
    {
        if (loadingTxt == null) return;
        loadingTxt.text = Progress.TextCatalogue.Get(key);
    }
}
