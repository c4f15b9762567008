namespace Zolvane.Engine.UI;

/// <summary>A component whose rect clips everything drawn below it (and hit tests there).</summary>
internal interface IClipRegion { }
