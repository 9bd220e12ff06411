/*
 * Compares the game's Sha256 with known digests and with the system's SHA256.
 */
using QuadShot.Desktop;

namespace QuadShot.Tests.Desktop;

/// <summary>The game's own SHA-256 (a player build needs no OpenSSL) gives the standard's hashes.</summary>
public class Sha256Tests
{
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void The_standard_examples_hash_as_published(string text, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.ASCII.GetBytes(text))));
    }

    [Fact]
    public void Every_length_around_the_block_and_padding_edges_hashes_as_the_system_does()
    {
        // The fixed seed gives the same bytes on each run, so a failing length fails again.
        var random = new Random(24);
        // Padding adds one byte and an 8-byte length to blocks of 64: 55 bytes just fit one block
        // (55 + 1 + 8 = 64), 56 need a second, and 119 and 120 repeat that edge one block later.
        foreach (int length in new[] { 1, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000, 4096 + 7, 1 << 20 })
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
        }
    }
}
