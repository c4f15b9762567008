using System.Collections.Frozen;
using Zolvane.Server.Rules.Economy;

namespace Zolvane.Server.Api;

/// <summary>
/// The pictures the replies name (goods, gift packs, activities, rewards, default heads), served read-only from the
/// art built into the server under "/images/". Only the names of a fixed table are served, so no part of a request
/// ever reaches a file path; every other name is 404. Addresses are absolute, on the host the request came to.
/// </summary>
public sealed class Pictures
{
    public const string RoutePrefix = "/images/";

    /// <summary>The number of default head pictures; a player without a picture of their own gets one by id.</summary>
    public const int AvatarCount = 8;

    public const string Gift = "gift.png";

    private const string ResourcePrefix = "Zolvane.Server.Pictures.";

    // The reward words of the replies and the served picture of each (the pictures the client's shop shows for
    // them); props are added by id from the economy.
    private static readonly (string Key, string File, string Resource)[] Fixed =
    [
        ("masonry", "masonry.png", "prop.宝石.png"),
        ("gold", "gold.png", "prop.金币.png"),
        // The client knows the two chance pictures by these names and shows its own copies.
        ("slotmachine", "slotmashine.png", "prop.老虎机次数.png"),
        ("setsail", "setsail.png", "prop.出航次数.png"),
        ("challenge", "challenge.png", "prop.彩蛋.png"),
        ("stars", "stars.png", "hud.star_level_on.png"),
        ("baubles", "baubles.png", "prop.彩蛋.png"),
        ("gift", Gift, "shop.shop_gift.png"),
    ];

    private readonly FrozenDictionary<string, string> _fileByKey;
    private readonly FrozenDictionary<string, byte[]> _bytesByFile;

    public Pictures(GameEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var assembly = typeof(Pictures).Assembly;
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string? key, string file, string resource)
        {
            using var stream = assembly.GetManifestResourceStream(ResourcePrefix + resource);
            if (stream == null) return; // no art: the reply names no picture
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            files[file] = copy.ToArray();
            if (key != null) keys[key] = file;
        }
        foreach (var (key, file, resource) in Fixed) Add(key, file, resource);
        foreach (var prop in economy.Props)
            Add(prop.Name, "prop_" + prop.PropId + ".png", "prop." + PropArt(prop) + ".png");
        for (int i = 0; i < AvatarCount; i++)
            Add(null, AvatarFile(i), "ui.avatar_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
        _fileByKey = keys.ToFrozenDictionary(StringComparer.Ordinal);
        _bytesByFile = files.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>The served file names.</summary>
    public IReadOnlyCollection<string> Files => _bytesByFile.Keys;

    // The shield prop is drawn as the lightning rod.
    private static string PropArt(PropDefinition prop) => prop.Type == "defense" ? "避雷针" : prop.Name;

    private static string AvatarFile(int index) => "avatar_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    /// <summary>The address of the picture of a reward word ("masonry", a prop name ...), or "" when it has none.</summary>
    public string OfKey(ApiRequest request, string key) =>
        _fileByKey.TryGetValue(key, out var file) ? Address(request, file) : "";

    /// <summary>The address of a default head picture, the same one for a player every time.</summary>
    public string Avatar(ApiRequest request, long userId) => Address(request, AvatarFile((int)(Math.Abs(userId % AvatarCount))));

    /// <summary>The absolute address of a served file.</summary>
    public string Address(ApiRequest request, string file)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!_bytesByFile.ContainsKey(file)) return "";
        var http = request.Context.Request;
        return http.Scheme + "://" + http.Host.ToUriComponent() + RoutePrefix + file;
    }

    public void Map(IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet(RoutePrefix + "{**name}", ServeAsync);
    }

    private Task ServeAsync(HttpContext context)
    {
        var response = context.Response;
        string value = context.Request.Path.Value ?? "";
        string name = value.Length > RoutePrefix.Length ? value[RoutePrefix.Length..] : "";
        // An exact name of the table, nothing else: no folders, no dots to climb, no case folding.
        if (!_bytesByFile.TryGetValue(name, out var bytes))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        response.ContentType = "image/png";
        response.ContentLength = bytes.Length;
        response.Headers.CacheControl = "public, max-age=86400";
        response.Headers["X-Content-Type-Options"] = "nosniff";
        return response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }
}
