namespace Zolvane.Server.Storage;

/// <summary>One step of the schema: applied once, in order, inside the transaction that records it.</summary>
public sealed record Migration(int Version, string Name, Func<Session, Task> Apply);
