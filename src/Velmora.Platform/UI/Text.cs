/*
 * Holds the content and style settings of a text label as plain fields.
 */
namespace Velmora.Platform;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public FontStyle fontStyle = FontStyle.Normal;
    /// <summary>Shrinks the font until the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;
    public Color outlineColor = Color.clear;
    /// <summary>
    /// Graphic starts as a raycast target; cleared so a label does not cover widgets below it.
    /// </summary>
    public Text() => raycastTarget = false;
}
