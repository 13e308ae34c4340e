namespace Velmora.Game.Frontend;

public static partial class Theme
{
    /// <summary>The menu screens' colours.</summary>
    public static class Menu
    {
        public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.62f);
        /// <summary>Behind the privacy dialog, which stands over the busy main menu itself.</summary>
        public static readonly Color DeepDim = new(0.02f, 0.04f, 0.08f, 0.85f);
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
        /// <summary>A toggle's off face.</summary>
        public static readonly Color OffFace = Color.Rgb(90, 98, 114);
        /// <summary>The controls screen, opaque over the settings.</summary>
        public static readonly Color ControlsBack = new(0.05f, 0.09f, 0.16f, 1f);
        public static readonly Color LoadingBack = Color.Rgb(10, 18, 32);
        public static readonly Color SplashBack = Color.Rgb(12, 22, 40);
        /// <summary>MY ROUTES: a good file's details and a refused file's reason.</summary>
        public static readonly Color RouteDetails = new(0.82f, 0.88f, 0.96f);
        public static readonly Color Refused = new(1f, 0.55f, 0.5f);

        // Sizes the screens share, in the 1280×720 reference units.
        /// <summary>A screen's header bar: its title, and the back button at its left end.</summary>
        public const int HeaderTitleFont = 46;
        public static readonly Vector2 HeaderBackSize = new(200, 72);
        public const int HeaderBackFont = 30;
        /// <summary>A settings row: its label on the left, its control in the column x 40 to 380.</summary>
        public const int SettingsLabelFont = 36;
        public static readonly Vector2 SettingsLabelSize = new(320, 60);
        public const float SettingsRowHeight = 50f;
        public const float SettingsControlWidth = 340f;
        public const int SettingsControlFont = 30;
        /// <summary>The "ON" / "OFF" faces of a toggle.</summary>
        public const int ToggleFont = 32;
        /// <summary>A dialog's buttons (OK, BACK).</summary>
        public const int DialogButtonFont = 34;
    }
}
