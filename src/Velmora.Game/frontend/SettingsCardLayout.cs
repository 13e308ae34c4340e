namespace Velmora.Game.Frontend;

/// <summary>
/// Where the settings card and its rows stand, in reference units from the card's centre. The card keeps
/// one size: it fits under the advert strip in the smallest area a screen is ever given (a scaled-up
/// interface, <see cref="Canvas.MinLayoutHeight"/>), so more rows stand closer together and grow no taller.
/// </summary>
public readonly struct SettingsCardLayout
{
    public const float Width = 780f, Height = 600f;
    /// <summary>The card sits this far below the screen's centre, so its top clears the advert strip.</summary>
    public const float CentreY = -12f;
    public const float TitleY = Height / 2 - 36f, TitleHeight = 60f;
    /// <summary>The line of buttons under the rows: the privacy link, Back, Controls and any beside it.</summary>
    public const float ButtonsY = -Height / 2 + 42f, ButtonHeight = 56f;
    public const float MaxSpacing = 58f;
    /// <summary>The least space between two rows' controls, so a press meant for one never lands on the next.</summary>
    public const float RowGap = 6f;
    private const float FirstRowY = Height / 2 - 100f;
    /// <summary>The lowest a row's control may reach: a gap above the line of buttons.</summary>
    private const float RowsFloor = ButtonsY + ButtonHeight / 2 + 10f;

    public int Rows { get; }

    public SettingsCardLayout(int rows) => Rows = Math.Max(rows, 1);

    /// <summary>From one row's centre to the next. With every control <see cref="RowGap"/> shorter than the
    /// spacing, the last row's lower edge is at most half a spacing, less half the gap, below its centre.</summary>
    public float Spacing => MathF.Min(MaxSpacing, (FirstRowY - RowsFloor + RowGap / 2) / (Rows - 0.5f));

    /// <summary>A row's controls: as tall as a row of the card was, or shorter where rows stand closer.</summary>
    public float RowHeight => MathF.Min(Theme.Menu.SettingsRowHeight, Spacing - RowGap);

    public float RowY(int row) => FirstRowY - row * Spacing;

    /// <summary>The centre of button <paramref name="index"/> of <paramref name="count"/> on the line of buttons, spread evenly across the card.</summary>
    public static float ButtonX(int index, int count) => -Width / 2 + Width * (index + 0.5f) / Math.Max(count, 1);

    /// <summary>The widest a button of that line may be, so neighbours keep a gap.</summary>
    public static float ButtonWidth(int count) => Width / Math.Max(count, 1) - 16f;
}
