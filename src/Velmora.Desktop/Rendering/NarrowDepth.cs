using Rl = Raylib_cs;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// A depth texture stored at 16 bits a texel instead of the 32 that raylib's 24-bit request takes
/// under the software renderer. Over the shadow box's 320 units a step is 5 mm, far below the
/// shadow test's bias (0.0012 of the depth, about 38 cm), so every shadow comparison comes out as
/// before. raylib has no call for the format, so the storage is given again through the driver's
/// own entry point; where it cannot be found the texture keeps raylib's.
/// </summary>
public static unsafe class NarrowDepth
{
    private const int Texture2D = 0x0DE1, DepthComponent16 = 0x81A5, DepthComponent = 0x1902, UnsignedShort = 0x1403;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static bool _looked;

    /// <summary>Gives <paramref name="texture"/> (square, <paramref name="size"/> texels a side) 16-bit
    /// depth storage; false when the driver's entry point is missing and it stays as it was.</summary>
    public static bool Apply(uint texture, int size)
    {
        var texImage = TexImage2D();
        if (texImage == null) return false;
        Rl.Rlgl.EnableTexture(texture);
        texImage(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        Rl.Rlgl.DisableTexture();
        return true;
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D()
    {
        if (_looked) return _texImage2D;
        _looked = true;
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)GlDriver.Export("glTexImage2D");
        return _texImage2D;
    }
}
