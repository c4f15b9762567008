using System.Formats.Asn1;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Zolvane.Foundation;

namespace Zolvane.DataBuild;

/// <summary>
/// Signs the file list with the development key pair (ECDSA P-256). The pair is made on first use and kept
/// outside the checkout, by default in the user's data folder ("~/.local/share/zolvane-dev-keys/"), so each
/// machine (a CI runner too) has its own; the build writes the public key beside the list for the client.
/// Signatures are deterministic (the nonce is derived from the key and the list as RFC 6979 describes), so
/// the same list and key always give the same signature and the build stays reproducible.
/// </summary>
public static class FileListSigner
{
    public const string PrivateKeyFileName = "files-signing.key.pem";

    public static string DefaultKeyDir =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "zolvane-dev-keys");

    /// <summary>The key pair kept in <paramref name="keyDir"/>; a new one is made (and reported) when there is none.</summary>
    public static ECDsa LoadOrCreate(string keyDir, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyDir);
        string path = Path.Combine(keyDir, PrivateKeyFileName);
        if (!File.Exists(path)) Create(keyDir, path, log);
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            var curve = key.ExportParameters(false).Curve;
            if (!curve.IsNamed || curve.Oid.Value != FileListSignature.CurveOid)
                throw new DataBuildException($"the signing key '{path}' is not a P-256 key");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new DataBuildException($"the signing key '{path}' cannot be read: {e.Message}", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static void Create(string keyDir, string path, Action<string>? log)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(keyDir);
        else Directory.CreateDirectory(keyDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string temp = path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            File.WriteAllText(temp, key.ExportPkcs8PrivateKeyPem() + "\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // Another build may have made one meanwhile: the first one stays.
            File.Move(temp, path, overwrite: false);
            File.WriteAllText(Path.Combine(keyDir, FileListSignature.PublicKeyFileName), PublicKeyPem(key));
            log?.Invoke($"made a development signing key in {keyDir}");
        }
        catch (IOException) when (File.Exists(path))
        {
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    /// <summary>The public key as PEM ("-----BEGIN PUBLIC KEY-----"), ending in a line feed.</summary>
    public static string PublicKeyPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem() + "\n";

    /// <summary>The signature file's content: the DER signature of the bytes in Base64 and a line feed.</summary>
    public static byte[] Sign(ReadOnlySpan<byte> list, ECDsa key)
    {
        var der = SignDeterministic(list, key);
        if (!key.VerifyData(list, der, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
            throw new DataBuildException("the file list's signature does not verify; the signing code is broken");
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(der) + "\n");
    }

    // ---- deterministic ECDSA over the key's own curve parameters ----

    private static byte[] SignDeterministic(ReadOnlySpan<byte> list, ECDsa key)
    {
        var parameters = key.ExportExplicitParameters(includePrivateParameters: true);
        var curve = parameters.Curve;
        var field = new Field(Int(curve.Prime!), Int(curve.A!));
        var n = Int(curve.Order!);
        var d = Int(parameters.D!);
        var g = (Int(curve.G.X!), Int(curve.G.Y!));
        var digest = SHA256.HashData(list);
        var z = Bits2Int(digest, n);
        foreach (var k in Nonces(d, digest, n))
        {
            var point = field.Multiply(k, g);
            if (point == null) continue;
            var r = point.Value.X % n;
            if (r.IsZero) continue;
            var s = BigInteger.ModPow(k, n - 2, n) * (z + r * d) % n;
            if (s.IsZero) continue;
            var writer = new AsnWriter(AsnEncodingRules.DER);
            using (writer.PushSequence())
            {
                writer.WriteInteger(r);
                writer.WriteInteger(s);
            }
            return writer.Encode();
        }
        throw new InvalidOperationException("unreachable: the nonce sequence never ends");
    }

    /// <summary>The candidate nonces of RFC 6979, section 3.2, with HMAC-SHA-256.</summary>
    private static IEnumerable<BigInteger> Nonces(BigInteger d, byte[] digest, BigInteger n)
    {
        int rlen = (int)((n.GetBitLength() + 7) / 8);
        var x = Octets(d, rlen);
        var h = Octets(Bits2Int(digest, n) % n, rlen);
        var v = Enumerable.Repeat((byte)1, 32).ToArray();
        var k = new byte[32];
        k = Hmac(k, [.. v, 0, .. x, .. h]);
        v = Hmac(k, v);
        k = Hmac(k, [.. v, 1, .. x, .. h]);
        v = Hmac(k, v);
        while (true)
        {
            var t = new List<byte>();
            while (t.Count < rlen)
            {
                v = Hmac(k, v);
                t.AddRange(v);
            }
            var candidate = Bits2Int(t.ToArray(), n);
            if (candidate > 0 && candidate < n) yield return candidate;
            k = Hmac(k, [.. v, 0]);
            v = Hmac(k, v);
        }
    }

    private static byte[] Hmac(byte[] key, byte[] data) => HMACSHA256.HashData(key, data);

    private static BigInteger Int(byte[] bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    private static BigInteger Bits2Int(byte[] bits, BigInteger n)
    {
        var value = Int(bits);
        long excess = (long)bits.Length * 8 - n.GetBitLength();
        return excess > 0 ? value >> (int)excess : value;
    }

    private static byte[] Octets(BigInteger value, int length)
    {
        var raw = value.ToByteArray(isUnsigned: true, isBigEndian: true);
        if (raw.Length >= length) return raw[^length..];
        var padded = new byte[length];
        raw.CopyTo(padded, length - raw.Length);
        return padded;
    }

    /// <summary>Affine point arithmetic on y² = x³ + ax + b over the prime field; null is the point at infinity.</summary>
    private sealed class Field(BigInteger p, BigInteger a)
    {
        public (BigInteger X, BigInteger Y)? Multiply(BigInteger k, (BigInteger X, BigInteger Y) point)
        {
            (BigInteger X, BigInteger Y)? result = null;
            for (long bit = k.GetBitLength() - 1; bit >= 0; bit--)
            {
                result = Add(result, result);
                if (!((k >> (int)bit) & 1).IsZero) result = Add(result, point);
            }
            return result;
        }

        private (BigInteger X, BigInteger Y)? Add((BigInteger X, BigInteger Y)? first, (BigInteger X, BigInteger Y)? second)
        {
            if (first == null) return second;
            if (second == null) return first;
            var (x1, y1) = first.Value;
            var (x2, y2) = second.Value;
            BigInteger slope;
            if (x1 == x2)
            {
                if (Mod(y1 + y2).IsZero) return null;
                slope = Mod((3 * x1 * x1 + a) * Inverse(2 * y1));
            }
            else slope = Mod((y2 - y1) * Inverse(x2 - x1));
            var x3 = Mod(slope * slope - x1 - x2);
            return (x3, Mod(slope * (x1 - x3) - y1));
        }

        private BigInteger Inverse(BigInteger v) => BigInteger.ModPow(Mod(v), p - 2, p);

        private BigInteger Mod(BigInteger v)
        {
            var r = v % p;
            return r.Sign < 0 ? r + p : r;
        }
    }
}
