namespace Zolvane.Engine.TextEngine;

/// <summary>How lines of different widths sit against each other inside a text block.</summary>
public enum TextAlign : byte { Left, Center, Right }
