namespace Zolvane.Engine;

/// <summary>How <see cref="TemplateWriter"/> names component types and assets.</summary>
public sealed class TemplateWriterOptions
{
    /// <summary>Component type names; <see cref="ComponentTypeRegistry.Shared"/> when null.</summary>
    public ComponentTypeRegistry? Types { get; init; }

    /// <summary>The name an asset is saved by; <see cref="AssetNames.Of"/> when null.</summary>
    public Func<object, string?>? AssetName { get; init; }

    /// <summary>Indented output (LF line ends); compact when false.</summary>
    public bool Indented { get; init; } = true;
}
