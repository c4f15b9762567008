namespace Zolvane.Engine.UI;

/// <summary>A layout component that checks once a phase whether its inputs changed (children added, removed,
/// activated or resized, settings edited) and then asks for a rebuild.</summary>
internal interface ILayoutPolled
{
    void Poll();

    /// <summary>Takes the current inputs as laid out (after a rebuild).</summary>
    void AcceptCurrent();
}
