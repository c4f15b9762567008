namespace Zolvane.ArtGen;

/// <summary>One written picture: its group, name, path under data/, description and size.</summary>
internal sealed record AssetEntry(string Group, string Name, string RelPath, string What, int Width, int Height);
