namespace Zolvane.Engine.TextEngine;

/// <summary>Everything that decides a text texture's pixels.</summary>
public readonly record struct TextTextureKey(string Text, bool RichText, string Family, bool Bold, float FontSize,
    float SizeScale, float WrapWidth, float MaxHeight, float LineSpacing, TextAlign Align, Color32 BaseColor, int LibraryVersion);
