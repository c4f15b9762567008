/*
 * Turns command-line arguments into a settings object, or into a message saying why they were
 * refused. Parse walks the arguments once, storing values directly or through the checking helpers
 * Int and Url, then tests the rules that need the whole line. The first problem lands in Error and
 * ends the walk, so a caller must look at Error before relying on the other properties.
 * DesktopScenes parses the process's arguments again to learn the board level, so the result
 * should depend on the arguments alone.
 */
using System.Globalization;
using Zolvane.Engine.MonoGame;

namespace Zolvane.Desktop;

/// <summary>The command line of the desktop app.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Parse does not read this text, so names, defaults and limits have to be kept in step with it
    /// by hand.
    /// </summary>
    public const string Usage = """
        Usage: Zolvane.Desktop [options]

          --help                 show this text and exit
          --scene NAME           start in the registered scene NAME
          --width N, --height N  window size in pixels (default 540 x 960)
          --screenshot FILE      save the frame as PNG after --frames frames and exit
          --frames N             frames to run before the screenshot (default 1)
          --level N              developer option: open board level N directly (scene "board")
          --data-dir DIR         where settings.json and the game's data are written
          --server URL           use the game server at URL (e.g. http://127.0.0.1:8080/) instead of
                                 starting the local one
          --dev-aids             developer option: the frame-rate overlay and the other developer aids
          --steps FILE           play the steps in FILE on a fixed 1/60 s clock, then exit (non-zero when a
                                 step fails); see the README
          --seed N               deal from the fixed random seed N, the local server's prizes too
                                 (repeatable runs); default: from the clock
        """;

    public bool Help { get; private set; }

    /// <summary>The steps file to play, or null.</summary>
    public string? Steps { get; private set; }

    /// <summary>Developer aids on (the frame-rate overlay).</summary>
    public bool DevAids { get; private set; }
    public string? Scene { get; private set; }

    /// <summary>The board level to open directly, or null.</summary>
    public int? Level { get; private set; }
    public DesktopHostOptions Host { get; } = new();

    /// <summary>The fixed seed of the game's random source, or null to seed it from the clock.</summary>
    public int? Seed { get; private set; }

    /// <summary>The game server to use (its base address), or null to start the local one.</summary>
    public Uri? Server { get; private set; }

    /// <summary>Why the command line was refused, or null.</summary>
    public string? Error { get; private set; }

    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            string arg = args[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign: --width=800 gives --width and 800, and a later =
            // stays in the value. Requiring eq > 2 leaves --=x whole, to be refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Moves the loop's own i past a value taken from the next argument, so that it is not
            // read again as an option. It is taken whatever it looks like, which lets --seed -5
            // work.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count) return args[++i];
                o.Error = $"{name} needs a value";
                return null;
            }

            switch (name)
            {
                case "--help": case "-h": case "-?": o.Help = true; break;
                case "--dev-aids": o.DevAids = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.Host.ScreenshotPath = Value(); break;
                // Int returns null after a refusal, and the pattern then skips the assignment, so
                // the host's default stays.
                case "--frames": if (o.Int(name, Value(), 1, 1_000_000) is { } f) o.Host.ScreenshotFrames = f; break;
                case "--level": if (o.Int(name, Value(), 1, 100_000) is { } l) o.Level = l; break;
                case "--width": if (o.Int(name, Value(), 64, 16384) is { } w) o.Host.WindowWidth = w; break;
                case "--height": if (o.Int(name, Value(), 64, 16384) is { } h) o.Host.WindowHeight = h; break;
                case "--seed": if (o.Int(name, Value(), int.MinValue, int.MaxValue) is { } seed) o.Seed = seed; break;
                case "--data-dir": o.Host.DataDirectory = Value(); break;
                case "--server": o.Server = o.Url(name, Value()); break;
                case "--steps": o.Steps = Value(); break;
                default: o.Error = $"Unknown option '{arg}'"; break;
            }
        }
        // An empty value gets this far through the inline form, as in --scene=, because Value
        // refuses only a missing one.
        if (o.Error == null && o.Scene is "") o.Error = "--scene needs a name";
        // Testing this after the loop makes the order of --level and --scene irrelevant. Naming
        // the board scene as well is accepted; any other scene is a conflict.
        if (o.Error == null && o.Level != null)
        {
            if (o.Scene != null && o.Scene != DesktopScenes.Board) o.Error = $"--level opens the scene '{DesktopScenes.Board}', not '{o.Scene}'";
            else o.Scene = DesktopScenes.Board;
        }
        if (o.Error == null && o.Host.ScreenshotPath is "") o.Error = "--screenshot needs a file name";
        if (o.Error == null && o.Host.DataDirectory is "") o.Error = "--data-dir needs a folder";
        if (o.Error == null && o.Steps is "") o.Error = "--steps needs a file";
        if (o.Steps != null) o.Host.Scripted = true;
        return o;
    }

    /// <summary>The seed of this run: the fixed one, else one from the clock so that every launch deals anew.</summary>
    public int SeedAt(DateTime utcNow) => Seed ?? (int)(utcNow.Ticks ^ (utcNow.Ticks >> 32));

    /// <summary>
    /// The closing slash matters when relative paths are resolved against the address: with the
    /// path /game they would replace game, with /game/ they go below it. Appending it to the whole
    /// address works because a query or fragment has been refused first.
    /// </summary>
    private Uri? Url(string name, string? text)
    {
        if (text == null) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0)
            return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        Error ??= $"{name} takes an http:// or https:// address, not '{text}'";
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive. Text too large for an int fails TryParse and gets the same
    /// message as a number out of range. Null text means Value has already set Error, so nothing is
    /// added.
    /// </summary>
    private int? Int(string name, string? text, int min, int max)
    {
        if (text == null) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max) return v;
        Error ??= $"{name} takes a whole number from {min} to {max}, not '{text}'";
        return null;
    }
}
