using Velmora.Game.Progress;

namespace Velmora.Game.Train;

/// <summary>One of the garage trains: what the garage card says about it, its price and its paint.</summary>
public sealed class TrainLook
{
    /// <summary>The look's name in object and mesh names ("Body_Suburban").</summary>
    public string Name;
    /// <summary>The garage card's name and line, as keys of the text catalogues.</summary>
    public string NameKey, AboutKey;
    /// <summary>The English name, for the log and the soak's report.</summary>
    public string NameEn => TextCatalogue.Get(NameKey, Language.English);
    public int Price;
    public Color Body, Stripe, Front, Roof;
    /// <summary>Nose sections from the back of the nose to its tip: z, half width, top, corner.</summary>
    public (float Z, float HalfWidth, float Top, float Corner)[] Nose;
    /// <summary>Pantographs on the engine's roof: none on the heritage set, two on the intercity.</summary>
    public int Pantographs;
    /// <summary>How the side windows are laid out along a car.</summary>
    public WindowRow Windows;
    /// <summary>A door in the middle of the cab front, as a metro's flat front has.</summary>
    public bool FrontDoor;
}

/// <summary>The side windows of a build: paired panes, one long band, tall panes, or small
/// separate ones in a cream band (the old style).</summary>
public enum WindowRow { Paired, Ribbon, Tall, Small }

/// <summary>
/// The four garage looks, in garage order. The garage shows them and the level's train wears them
/// (its body of "TruckSelected"), so what the player buys is what they drive.
/// </summary>
public static class TrainLooks
{
    public static readonly TrainLook[] All =
    {
        new()
        {
            Name = "Suburban", NameKey = "train.suburban.name", AboutKey = "train.suburban.about", Price = 0,
            Body = new(0.8f, 0.81f, 0.83f), Stripe = new(0.95f, 0.5f, 0.1f), Front = new(0.98f, 0.8f, 0.12f), Roof = new(0.52f, 0.53f, 0.56f),
            Pantographs = 1, Windows = WindowRow.Paired, Nose = new[] { (5.6f, 1.5f, 4f, 0.3f), (6.4f, 1.5f, 3.55f, 0.3f), (7f, 1.45f, 2.6f, 0.28f) },
        },
        new()
        {
            Name = "Intercity", NameKey = "train.intercity.name", AboutKey = "train.intercity.about", Price = 1200,
            Body = new(0.94f, 0.94f, 0.92f), Stripe = new(0.8f, 0.09f, 0.11f), Front = new(0.82f, 0.1f, 0.12f), Roof = new(0.45f, 0.46f, 0.5f),
            Pantographs = 2, Windows = WindowRow.Ribbon, Nose = new[] { (4f, 1.5f, 4f, 0.3f), (5.4f, 1.45f, 3.3f, 0.42f), (6.4f, 1.3f, 2.3f, 0.5f), (7.1f, 1f, 1.7f, 0.4f) },
        },
        new()
        {
            Name = "Metro", NameKey = "train.metro.name", AboutKey = "train.metro.about", Price = 2500,
            Body = new(0.14f, 0.3f, 0.62f), Stripe = new(0.98f, 0.82f, 0.15f), Front = new(0.98f, 0.82f, 0.15f), Roof = new(0.3f, 0.32f, 0.36f),
            Pantographs = 1, Windows = WindowRow.Tall, FrontDoor = true, Nose = new[] { (6.8f, 1.5f, 4f, 0.3f), (7f, 1.5f, 3.95f, 0.32f) },
        },
        new()
        {
            Name = "Heritage", NameKey = "train.heritage.name", AboutKey = "train.heritage.about", Price = 4000,
            Body = new(0.46f, 0.1f, 0.12f), Stripe = new(0.9f, 0.84f, 0.64f), Front = new(0.46f, 0.1f, 0.12f), Roof = new(0.2f, 0.2f, 0.21f),
            Pantographs = 0, Windows = WindowRow.Small, Nose = new[] { (6f, 1.5f, 4f, 0.3f), (6.6f, 1.36f, 3.9f, 0.46f), (7f, 1.02f, 3.6f, 0.5f) },
        },
    };

    public static int Count => All.Length;

    /// <summary>The look a stored choice names; a choice out of range is the first train.</summary>
    public static int Clamp(int chosen) => chosen >= 0 && chosen < All.Length ? chosen : 0;
}
