/*
 * Tests the signature over the built file list, from key creation through signing to verification.
 * Build runs the data build on a tiny data folder, and Holds verifies the list it wrote against
 * the signature and public key beside it. Repeated builds share the output folder and m_Log, so
 * later assertions see the effects of earlier ones. The remaining tests call the signer and
 * verifier directly with keys made in the test.
 */
using System.Formats.Asn1;
using System.Numerics;
using System.Security.Cryptography;
using Zolvane.DataBuild;
using Zolvane.Engine;
using Zolvane.Foundation;

namespace Zolvane.Tests.Foundation;

public sealed class FileListSigningTests : IDisposable
{
    private readonly TempFolder m_Dir = new();
    private readonly List<string> m_Log = new();

    public FileListSigningTests()
    {
        m_Dir.Write("data/bundles/common/shared.txt", "shared");
        m_Dir.Write("data/version.txt", "1");
    }

    public void Dispose() => m_Dir.Dispose();

    /// <summary>
    /// A different keys argument stands for another machine: the data and output folders stay the
    /// same and only the signing key changes.
    /// </summary>
    private DataBuildResult Build(string keys = "keys") => DataBuilder.Run(new DataBuildOptions
    {
        DataDir = m_Dir.Sub("data"),
        OutDir = m_Dir.Sub("out"),
        TemplateAssemblies = [],
        SigningKeyDir = m_Dir.Sub(keys),
        Log = m_Log.Add,
    });

    private byte[] Out(string name) => File.ReadAllBytes(m_Dir.Sub("out/StreamingAssets/" + name));

    /// <summary>
    /// Without an argument the list is checked against the key shipped beside it; passing a key
    /// asks whether a holder of that key would accept the list.
    /// </summary>
    private bool Holds(string? publicKey = null) =>
        FileListSignature.Verify(Out(FileList.FileName), Out(FileListSignature.SignatureFileName),
            publicKey ?? File.ReadAllText(m_Dir.Sub("out/StreamingAssets/" + FileListSignature.PublicKeyFileName)), out _);

    [Fact]
    public void TheBuildSignsTheListWithAKeyItMakesOnceAndKeepsOutsideTheOutput()
    {
        var first = Build();
        Assert.True(Holds());
        Assert.Single(m_Log, l => l.StartsWith("made a development signing key", StringComparison.Ordinal));
        Assert.True(File.Exists(m_Dir.Sub("keys/" + FileListSigner.PrivateKeyFileName)));
        // The public key in the output must be byte for byte the one in the key folder.
        Assert.Equal(File.ReadAllBytes(m_Dir.Sub("keys/" + FileListSignature.PublicKeyFileName)), Out(FileListSignature.PublicKeyFileName));
        var output = Directory.EnumerateFiles(m_Dir.Sub("out"), "*", SearchOption.AllDirectories).Select(File.ReadAllText);
        // Searches each output file as text for the PEM header, so a private key copied under any
        // name would be found.
        Assert.DoesNotContain(output, text => text.Contains("PRIVATE KEY", StringComparison.Ordinal));
        // neither the signature nor the key is listed: the list cannot name them
        Assert.DoesNotContain(first.Listed, l => l.StartsWith("files.", StringComparison.Ordinal));

        var signature = Out(FileListSignature.SignatureFileName);
        var second = Build();
        // m_Log still holds the first build's lines, so a single match here means that the second
        // build reused the key.
        Assert.Single(m_Log, l => l.StartsWith("made a development signing key", StringComparison.Ordinal));
        Assert.Equal(signature, Out(FileListSignature.SignatureFileName)); // an unchanged list keeps its signature
        Assert.Empty(second.Copied);

        m_Dir.Write("data/version.txt", "2");
        Build();
        // Changing version.txt changes its hash in the list, and with it the signature.
        Assert.NotEqual(signature, Out(FileListSignature.SignatureFileName));
        Assert.True(Holds());
    }

    [Fact]
    public void AnotherMachinesKeySignsListsThisOneRefuses()
    {
        Build();
        // Read before the second build, which replaces the public key in the same output folder.
        var ours = File.ReadAllText(m_Dir.Sub("out/StreamingAssets/" + FileListSignature.PublicKeyFileName));
        Build("other-keys");
        Assert.True(Holds());
        Assert.False(Holds(ours));
    }

    [Fact]
    public void AKeyThatIsNotP256IsAClearError()
    {
        Directory.CreateDirectory(m_Dir.Sub("keys"));
        // A valid private key on the wrong curve, placed where the build looks for an existing
        // one, so it is loaded instead of a new one being made.
        using var p384 = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        File.WriteAllText(m_Dir.Sub("keys/" + FileListSigner.PrivateKeyFileName), p384.ExportPkcs8PrivateKeyPem());
        var e = Assert.Throws<DataBuildException>(() => Build());
        Assert.Contains("not a P-256 key", e.Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("!!!")]
    public void ASignatureFileThatIsNoSignatureIsRefused(string text)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var list = "a|0123456789abcdef0123456789abcdef\n"u8.ToArray();
        Assert.False(FileListSignature.Verify(list, System.Text.Encoding.ASCII.GetBytes(text), key.ExportSubjectPublicKeyInfoPem(), out var why));
        Assert.NotNull(why);
        // The same list and key pass with a real signature, so the refusal above comes from the
        // signature text alone.
        Assert.True(FileListSignature.Verify(list, FileListSigner.Sign(list, key), key.ExportSubjectPublicKeyInfoPem(), out _));
    }

    [Fact]
    public void SignaturesAreDeterministicAsInTheKnownExample()
    {
        // the P-256 / SHA-256 example for the message "sample" of the deterministic-ECDSA RFC (6979, A.2.5)
        using var key = ECDsa.Create(new ECParameters
        {
            Curve = ECCurve.NamedCurves.nistP256,
            D = Convert.FromHexString("C9AFA9D845BA75166B5C215767B1D6934E50C3DB36E89B127B8A622B120F6721"),
            Q = new ECPoint
            {
                X = Convert.FromHexString("60FED4BA255A9D31C961EB74C6356D68C049B8923B61FA6CE669622E60F29FB6"),
                Y = Convert.FromHexString("7903FE1008B8BC99A41AE9E95628BC64F2F1B20C2D7E9F5177A3C294D4462299"),
            },
        });
        // The signature file holds the two numbers r and s as a DER sequence, in Base64 and ended
        // by a line feed. Comparing with a fixed text works only if signing uses no random value,
        // which the unchanged signature of a repeated build relies on too.
        var writer = new AsnWriter(AsnEncodingRules.DER);
        using (writer.PushSequence())
        {
            writer.WriteInteger(Hex("EFD48B2AACB6A8FD1140DD9CD45E81D69D2C877B56AAF991C34D0EA84EAF3716"));
            writer.WriteInteger(Hex("F7CB1C942D657C41D436C7A1B6E29F65F3E900DBB9AFF4064DC4AB2F843ACDA8"));
        }
        var expected = Convert.ToBase64String(writer.Encode()) + "\n";
        Assert.Equal(expected, System.Text.Encoding.ASCII.GetString(FileListSigner.Sign("sample"u8, key)));
    }

    /// <summary>
    /// Read as unsigned because both values start with the top bit set (EF and F7) and would
    /// otherwise come out negative.
    /// </summary>
    private static BigInteger Hex(string hex) => new(Convert.FromHexString(hex), isUnsigned: true, isBigEndian: true);
}
