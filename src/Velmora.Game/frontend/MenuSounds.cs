using Velmora.Game.World;

namespace Velmora.Game.Frontend;

/// <summary>The menu's clips, all from the game's sound library.</summary>
internal static class MenuSounds
{
    public static AudioClip Click => SoundLibrary.Click;
    /// <summary>The play button sounds the horn: the trip is about to begin.</summary>
    public static AudioClip Play => SoundLibrary.Horn;
    public static AudioClip Browse => SoundLibrary.Click;
    public static AudioClip MenuMusic => SoundLibrary.MenuMusic;
    /// <summary>The garage plays the livelier tune the levels use.</summary>
    public static AudioClip GarageMusic => SoundLibrary.LevelMusic;
}
