/*
 * Tests Xxtea against two other sources: stored answers in a JSON file, and WireXxtea, the cipher
 * of the test double. KnownAnswers turns the file into theory rows, and a random test compares the
 * two ciphers in both directions. The remaining tests pin the edges: how much of a key counts, and
 * which ciphertexts give null instead of bytes.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Peers.Rpc;

namespace Rpc.Tests.Net.Rpc;

public sealed class XxteaTests
{
    public static TheoryData<string, string, string> KnownAnswers()
    {
        var data = new TheoryData<string, string, string>();
        // The path starts at the test assembly's folder, so the vectors file has to be copied to
        // the build output.
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Vectors", "xxtea-bytes.json")));
        foreach (var v in document.RootElement.GetProperty("vectors").EnumerateArray())
            data.Add(v.GetProperty("key").GetString()!, v.GetProperty("plaintext").GetString()!, v.GetProperty("ciphertext").GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(KnownAnswers))]
    public void KnownAnswersOfAnIndependentImplementationHold(string key, string plainHex, string cipherHex)
    {
        // The key is used as ASCII text, while plaintext and ciphertext are hex.
        var k = Encoding.ASCII.GetBytes(key);
        var plain = Convert.FromHexString(plainHex);
        var cipher = Convert.FromHexString(cipherHex);
        Assert.Equal(cipher, Xxtea.Encrypt(plain, k));
        Assert.Equal(plain, Xxtea.Decrypt(cipher, k));
    }

    [Fact]
    public void TheKeyIsCutOrPaddedToSixteenBytes()
    {
        var plain = Encoding.ASCII.GetBytes("hello frames");
        var sixteen = Encoding.ASCII.GetBytes("abcdefghijklmnop");
        // Of these 22 letters only the first sixteen, a to p, may take part.
        Assert.Equal(Xxtea.Encrypt(plain, sixteen), Xxtea.Encrypt(plain, Encoding.ASCII.GetBytes("abcdefghijklmnopqrstuv")));
        Assert.Equal(Xxtea.Encrypt(plain, Encoding.ASCII.GetBytes("abc\0\0\0\0\0\0\0\0\0\0\0\0\0")), Xxtea.Encrypt(plain, Encoding.ASCII.GetBytes("abc")));
    }

    [Fact]
    public void EncryptionAgreesWithTheDoublesCipherBothWays()
    {
        Gen.Select(Gen.Byte.Array[1, 300], Gen.Byte.Array[0, 30]).Sample((plain, key) =>
        {
            // Comparing ciphertexts, not just round trips, catches a deviation that our own
            // Encrypt and Decrypt share.
            var ours = Xxtea.Encrypt(plain, key);
            Assert.Equal(ours, WireXxtea.Encrypt(plain, key));
            Assert.Equal(plain, Xxtea.Decrypt(ours, key));
            Assert.Equal(plain, WireXxtea.Decrypt(ours, key));
        }, iter: 300);
    }

    [Theory]
    [InlineData(0)]   // fewer than two words
    [InlineData(4)]
    [InlineData(9)]   // not whole words
    [InlineData(15)]
    public void CiphertextsThatCannotBeOneDecryptToNothing(int length)
    {
        // 9 and 15 hold more than two words, so only the whole-word rule refuses them.
        Assert.Null(Xxtea.Decrypt(new byte[length], new byte[16]));
    }

    [Theory]
    [InlineData(9u)]    // more than the words hold
    [InlineData(4u)]    // leaves more than three bytes of padding
    [InlineData(0xFFFFFFFFu)]
    public void AStoredLengthThatDoesNotFitDecryptsToNothing(uint stored)
    {
        var key = new byte[16];
        // Eight data bytes are two words, so a stored length must lie between 5 and 8; the last
        // assertion takes 5, with three bytes of padding, as the lowest that passes.
        var cipher = WireXxtea.EncryptWithLengthWord(new byte[8], stored, key);
        Assert.Null(Xxtea.Decrypt(cipher, key));
        Assert.Equal(new byte[5], Xxtea.Decrypt(WireXxtea.EncryptWithLengthWord(new byte[8], 5, key), key));
    }
}
