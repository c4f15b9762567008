namespace Zolvane.Engine;

/// <summary>Settings kept in memory only; same semantics as the file store. For tests and tools.</summary>
public sealed class MemorySettingsStore : SettingsStore
{
    private protected override void OnChanged() { }
}
