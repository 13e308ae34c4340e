namespace Velmora.Game.Frontend;

/// <summary>Types <see cref="output"/> into <see cref="ShowText"/>, one character every 0.05 s of game
/// time (at most one a frame). The progress is kept while hidden.</summary>
public class TypeWritter : Behaviour
{
    public const float SecondsPerCharacter = 0.05f;

    // Float game time: twenty frames of 0.0025 s must still count as 0.05 s.
    private const float Tolerance = 1e-4f;

    public string msg01;
    public string output;
    public int pos;
    public float currentTime;
    public Text ShowText;

    private string _shown;

    /// <summary>Starts typing a new text from its first character.</summary>
    public void Restart(string text)
    {
        output = text;
        msg01 = "";
        pos = 0;
        currentTime = 0f;
    }

    public override void Update()
    {
        if (!string.IsNullOrEmpty(output) && Time.time - currentTime >= SecondsPerCharacter - Tolerance && msg01 != output)
        {
            pos = Math.Min(pos + 1, output.Length);
            currentTime = Time.time;
            msg01 = output.Substring(0, pos);
        }
        // The label is written only when the text shown changes.
        if (ShowText != null && !ReferenceEquals(_shown, msg01))
        {
            _shown = msg01;
            ShowText.text = msg01 ?? "";
        }
    }
}
