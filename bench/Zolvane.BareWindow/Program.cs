/*
 * Runs the bare window for the requested frames, or one if absent or unparsable.
 */
using Zolvane.BareWindow;

// Usage: Zolvane.BareWindow [frames]
int frames = args.Length > 0 && int.TryParse(args[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 1;
using var game = new BareGame(frames);
game.Run();
