namespace Zolvane.Server.Rules.Economy;

/// <summary>A prop: its id, name (the client's key), kind ("function", "assist", "customsPass", "defense") and starting count.</summary>
public sealed record PropDefinition(string PropId, string Name, string Type, int Start);
