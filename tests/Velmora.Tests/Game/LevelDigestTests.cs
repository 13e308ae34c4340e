using System.Text;
using Velmora.Game.World;

namespace Velmora.Tests.Game;

/// <summary>Ghosts and replays keep a level text's digest: the game's own SHA-256 must give the
/// digests the system's gave when they were written.</summary>
public class LevelDigestTests
{
    [Theory]
    // Lengths either side of where the padding needs a second block, and several whole blocks.
    [InlineData(0)] [InlineData(1)] [InlineData(55)] [InlineData(56)] [InlineData(63)] [InlineData(64)]
    [InlineData(65)] [InlineData(119)] [InlineData(120)] [InlineData(128)] [InlineData(4099)]
    public void HashMatchesTheSystemsForEveryPaddingCase(int length)
    {
        var data = new byte[length];
        new System.Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.Hash(data));
    }

    [Fact]
    public void DigestOfATextIsItsKnownValue()
    {
        // The published digest of "abc", and a level file's text as ghosts hold it.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexString(Sha256.Hash(Encoding.ASCII.GetBytes("abc"))).ToLowerInvariant());
        string level = File.ReadAllText(LevelFile.PathOf(1));
        string expected = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(level))).Substring(0, 16).ToLowerInvariant();
        Assert.Equal(expected, CustomRoutes.DigestOf(level));
    }
}
