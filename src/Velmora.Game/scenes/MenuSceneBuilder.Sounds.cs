/*
 * Computes the menu's sounds sample by sample instead of loading them. Tone makes a single fading
 * note and Arpeggio a run of notes that repeats. The clips are static, so they are made once, on
 * first use, and shared by every later build of the menu.
 */
namespace Velmora.Game.Scenes;

public static partial class MenuSceneBuilder
{
    /// <summary>The menu's clips. Until the shared sound library lands these are small stand-ins
    /// made here; the menu takes every clip through this one place.</summary>
    private static class MenuSounds
    {
        private const int Rate = 22050;
        public static readonly AudioClip Click = Tone("click", 1400f, 0.05f, 0.5f);
        public static readonly AudioClip Play = Tone("play", 660f, 0.25f, 0.5f);
        public static readonly AudioClip Browse = Tone("browse", 900f, 0.08f, 0.45f);
        public static readonly AudioClip MenuMusic = Arpeggio("menu music", new[] { 261.6f, 329.6f, 392f, 523.3f }, 8f);
        public static readonly AudioClip GarageMusic = Arpeggio("garage music", new[] { 220f, 277.2f, 329.6f, 440f }, 8f);

        private static AudioClip Tone(string name, float hz, float seconds, float volume)
        {
            var samples = new float[(int)(Rate * seconds)];
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / (float)Rate;
                // The fade is scaled to the length, so any tone ends at e^-6, about 0.25% of its
                // volume, and does not stop with a click.
                samples[i] = volume * MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 6f / seconds);
            }
            return new AudioClip(name, samples, Rate);
        }

        private static AudioClip Arpeggio(string name, float[] notes, float seconds)
        {
            var samples = new float[(int)(Rate * seconds)];
            const float step = 0.25f;
            for (int i = 0; i < samples.Length; i++)
            {
                float t = i / (float)Rate;
                int n = (int)(t / step);
                float local = t - n * step;
                // Every second run of the notes drops to three quarters pitch: in the menu music n
                // = 5 gives 329.6 x 0.75 = 247.2 Hz.
                float hz = notes[n % notes.Length] * ((n / notes.Length) % 2 == 0 ? 1f : 0.75f);
                samples[i] = 0.18f * MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-local * 5f);
            }
            return new AudioClip(name, samples, Rate);
        }
    }
}
