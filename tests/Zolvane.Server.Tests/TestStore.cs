using System.Security.Cryptography;
using System.Text;

namespace Zolvane.Server.Tests;

/// <summary>
/// A store folder "store/" as the data build writes it (list, signature, bundles, a Chinese name), with a
/// secret file beside it that no request may reach.
/// </summary>
public sealed class TestStore : IDisposable
{
    public const string Secret = "top secret: outside the store";
    public const string Stamp = "20250314093015";

    private readonly TempFolder _temp = new();
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public TestStore()
    {
        var random = new Random(7);
        Add("lua/lua.orbane3d", Bytes(random, 300_000));
        Add("lua/lua_logic.orbane3d", Bytes(random, 4_000));
        Add("loading.orbane3d", Bytes(random, 20_000));
        Add("StreamingAssets", Encoding.UTF8.GetBytes("{\"bundles\":[]}"));
        Add("Prefab/小岛3.orbane3d", Bytes(random, 1_500));
        Add("empty.orbane3d", []);

        var list = new StringBuilder();
        foreach (var (path, bytes) in _files.OrderBy(f => f.Key, StringComparer.Ordinal))
            list.Append(path).Append('|').Append(Convert.ToHexStringLower(MD5.HashData(bytes))).Append('\n');
        Add("files.txt", Encoding.UTF8.GetBytes(list.ToString()));
        Add("files.txt.sig", Bytes(random, 72));

        _temp.Write("secret.txt", Encoding.UTF8.GetBytes(Secret));
    }

    public string Folder => _temp.Sub("store");

    public string SecretFile => _temp.Sub("secret.txt");

    public byte[] Bytes(string relative) => _files[relative];

    /// <summary>The request path of a stored file, each segment percent-encoded.</summary>
    public static string UrlPath(string relative) => string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));

    public void Dispose() => _temp.Dispose();

    private void Add(string relative, byte[] bytes)
    {
        _files[relative] = bytes;
        _temp.Write("store/" + relative, bytes);
    }

    private static byte[] Bytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}
