namespace Zolvane.Engine.UI;

/// <summary>An object that its parent's layout group leaves alone.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
