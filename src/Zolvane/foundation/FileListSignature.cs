using System.Security.Cryptography;
using System.Text;

namespace Zolvane.Foundation;

/// <summary>
/// Checks the signature of a downloaded file list: ECDSA over P-256 with SHA-256 of the list's exact bytes.
/// The signature file ("files.txt.sig") holds the DER-encoded signature in Base64; the public key is PEM
/// ("-----BEGIN PUBLIC KEY-----").
/// </summary>
public static class FileListSignature
{
    public const string SignatureFileName = "files.txt.sig";
    public const string PublicKeyFileName = "files.pub";

    /// <summary>The object identifier of the P-256 curve.</summary>
    public const string CurveOid = "1.2.840.10045.3.1.7";

    private static Task? s_Prepared;

    /// <summary>
    /// Loads the platform's crypto library and its elliptic-curve code on a worker thread, once, so that the first
    /// <see cref="Verify"/> (on the main thread, while the loading panel is up) does not wait for it.
    /// </summary>
    public static void Prepare() => s_Prepared ??= Task.Run(static () =>
    {
        try
        {
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            _ = key.ExportParameters(false);
        }
        catch (CryptographicException) { } // Verify reports it
    });

    /// <summary>True when <paramref name="signatureFile"/> is a valid signature of <paramref name="list"/> under the key; otherwise why not.</summary>
    public static bool Verify(ReadOnlySpan<byte> list, byte[]? signatureFile, string? publicKeyPem, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(publicKeyPem)) { error = "no public key is configured for the file list"; return false; }
        if (signatureFile == null || signatureFile.Length == 0) { error = "the list is not signed"; return false; }
        if (!TryDecode(signatureFile, out var signature)) { error = "the signature is not Base64 text"; return false; }

        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            error = "the public key cannot be read: " + e.Message;
            return false;
        }
        if (!IsP256(key)) { error = "the public key is not a P-256 key"; return false; }
        bool ok;
        try { ok = key.VerifyData(list, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence); }
        catch (CryptographicException e) { error = "the signature cannot be checked: " + e.Message; return false; }
        if (!ok) error = "the signature does not match the list";
        return ok;
    }

    private static bool TryDecode(byte[] file, out byte[] signature)
    {
        signature = [];
        string text;
        try { text = new UTF8Encoding(false, true).GetString(file).Trim(); }
        catch (DecoderFallbackException) { return false; }
        if (text.Length == 0 || text.Length > 512) return false;
        var buffer = new byte[text.Length];
        if (!Convert.TryFromBase64String(text, buffer, out int n) || n == 0) return false;
        signature = buffer[..n];
        return true;
    }

    private static bool IsP256(ECDsa key)
    {
        try
        {
            var curve = key.ExportParameters(false).Curve;
            return curve.IsNamed && (curve.Oid.Value == CurveOid || curve.Oid.FriendlyName is "nistP256" or "ECDSA_P256");
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
