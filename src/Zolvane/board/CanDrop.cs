using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Marker component of pieces; carries no behaviour.</summary>
public sealed class CanDrop : Behaviour
{
}
