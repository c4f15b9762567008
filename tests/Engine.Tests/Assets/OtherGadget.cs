namespace Zolvane.Engine.Tests.Assets.Other;

/// <summary>Shares its short name with the other <c>Gadget</c>.</summary>
public sealed class Gadget : Component { }
