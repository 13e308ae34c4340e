namespace Velmora.Game.Frontend;

public static partial class Theme
{
    /// <summary>The menu screens' colours.</summary>
    public static class Menu
    {
        public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.62f);
        public static readonly Color Screen = new(0.05f, 0.09f, 0.16f, 0.90f);
        public static readonly Color Card = new(0.09f, 0.14f, 0.24f, 0.97f);
        public static readonly Color CardEdge = new(0.30f, 0.45f, 0.70f, 1f);
        public static readonly Color Strip = new(0.04f, 0.07f, 0.13f, 0.78f);
        public static readonly Color Header = new(0.06f, 0.10f, 0.19f, 0.92f);
        public static readonly Color Primary = Color.Rgb(46, 170, 92);
        public static readonly Color Blue = Color.Rgb(38, 112, 204);
        public static readonly Color Slate = Color.Rgb(64, 82, 112);
        public static readonly Color Amber = Color.Rgb(242, 168, 36);
        public static readonly Color Red = Color.Rgb(206, 62, 58);
        public static readonly Color Gold = Color.Rgb(255, 204, 64);
        public static readonly Color CoinRim = Color.Rgb(196, 122, 14);
        public static readonly Color Muted = Color.Rgb(176, 192, 214);
        public static readonly Color Text = Theme.Text;
        public static readonly Color Dark = Color.Rgb(18, 24, 36);
        public static readonly Color Glow = new(1f, 0.80f, 0.25f, 0.95f);
        public static readonly Color LockShade = new(0.03f, 0.05f, 0.09f, 0.5f);
    }
}
