namespace Velmora.Game.Frontend;

public static partial class Theme
{
    /// <summary>The driving screen's colours: the head-up display and the driving aids.</summary>
    public static class Hud
    {
        public static readonly Color Back = new(0.05f, 0.08f, 0.12f, 0.72f);
        public static readonly Color AidBack = new(0.05f, 0.08f, 0.12f, 0.8f);
        public static readonly Color Track = new(0.16f, 0.2f, 0.26f, 0.95f);
        /// <summary>The speed gauge, the aids' "go" cue and the stop gauge's zone.</summary>
        public static readonly Color Go = new(0.2f, 0.85f, 0.45f, 1f);
        public static readonly Color Zone = new(0.2f, 0.85f, 0.45f, 0.9f);
        public static readonly Color Amber = new(1f, 0.72f, 0.16f, 1f);
        public static readonly Color BrakeRed = new(0.85f, 0.2f, 0.16f, 1f);
        public static readonly Color Fail = new(0.85f, 0.2f, 0.16f, 0.95f);
        public static readonly Color BrakeGrey = new(0.36f, 0.4f, 0.46f, 1f);
        public static readonly Color DoorGreen = new(0.16f, 0.62f, 0.32f, 1f);
        public static readonly Color DoorBlue = new(0.16f, 0.48f, 0.8f, 1f);
        public static readonly Color WarningBack = new(0.7f, 0.1f, 0.08f, 0.9f);
        public static readonly Color AidWarning = new(0.75f, 0.12f, 0.08f, 0.95f);
        public static readonly Color NoticeBack = new(0.85f, 0.55f, 0.05f, 0.9f);
        public static readonly Color AidNotice = new(0.85f, 0.55f, 0.05f, 0.92f);
        /// <summary>The shade behind a result or pause panel.</summary>
        public static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
        /// <summary>Captions and units beside the read-outs.</summary>
        public static readonly Color Caption = new(0.75f, 0.85f, 0.95f);
        /// <summary>The throttle lever's handle.</summary>
        public static readonly Color Handle = new(0.92f, 0.94f, 0.97f);
        public static readonly Color SkipBack = new(0.1f, 0.14f, 0.2f, 0.85f);
        /// <summary>The outline of the big "CONGRATULATIONS!".</summary>
        public static readonly Color Outline = new(0f, 0f, 0f, 0.85f);
        /// <summary>The tutorial's pointer and the ring of a hint.</summary>
        public static readonly Color HintArrow = new(1f, 0.9f, 0.2f);
        public static readonly Color HintRing = new(1f, 0.9f, 0.2f, 0.95f);
        public static readonly Color RateUs = new(0.55f, 0.35f, 0.75f);
        public static readonly Color Achievement = new(0.55f, 0.35f, 0.75f, 0.95f);
        /// <summary>The loading screen over the level as it starts.</summary>
        public static readonly Color Loading = new(0.05f, 0.07f, 0.1f, 1f);

        // Sizes the driving screen repeats, in the 1280×720 reference units.
        /// <summary>The brake and the doors: the buttons the thumb finds without looking.</summary>
        public const float LargeButtonHeight = 96f;
        /// <summary>Horn, camera, skip.</summary>
        public const float ButtonHeight = 84f;
        public const int ButtonFont = 32;
        public const int SmallButtonFont = 30;
        public const int DoorButtonFont = 34;
        /// <summary>The buttons of the pause, complete and failed panels; two share a row at half width.</summary>
        public const float PanelButtonHeight = 76f;
        public const float PanelButtonWidth = 360f;
        public const float PanelButtonHalfWidth = 230f;
    }
}
