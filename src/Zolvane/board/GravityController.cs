using Zolvane.Engine;

namespace Zolvane.Board;

/// <summary>Scene marker without behaviour.</summary>
public sealed class GravityController : Behaviour
{
}
