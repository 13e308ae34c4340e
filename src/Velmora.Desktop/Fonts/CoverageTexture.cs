using Rl = Raylib_cs;

namespace Velmora.Desktop.Fonts;

/// <summary>
/// The font atlas as one byte a texel: raylib makes it gray and alpha with the gray always white,
/// so only the alpha carries anything. Uploaded as a one-channel texture that the GPU reads as
/// white with that channel as alpha, it samples exactly as the two-channel one does, in half the
/// memory and half the upload. raylib has no call for the channel mapping, so the driver's own
/// entry point is used; where it cannot be found the atlas stays in raylib's two channels.
/// </summary>
public static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46, Red = 0x1903, One = 1;

    private static delegate* unmanaged<int, int, int*, void> _texParameteriv;
    private static bool _looked;

    /// <summary>The alpha bytes of a gray-and-alpha image (each texel's second byte).</summary>
    public static void CopyAlpha(byte* grayAlpha, int texels, byte* alpha)
    {
        for (int i = 0; i < texels; i++) alpha[i] = grayAlpha[i * 2 + 1];
    }

    /// <summary>Whether the GPU can be told to read a one-channel texture as white with that channel as alpha.</summary>
    public static bool Available => TexParameteriv() != null;

    /// <summary>Makes the one-channel texture read as white with its channel as alpha (raylib reads it as gray).</summary>
    public static void ReadAsAlpha(uint texture)
    {
        var set = TexParameteriv();
        int* mask = stackalloc int[4] { One, One, One, Red };
        Rl.Rlgl.EnableTexture(texture);
        set(Texture2D, TextureSwizzleRgba, mask);
        Rl.Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        if (_looked) return _texParameteriv;
        _looked = true;
        _texParameteriv = (delegate* unmanaged<int, int, int*, void>)Rendering.GlDriver.Export("glTexParameteriv");
        return _texParameteriv;
    }
}
