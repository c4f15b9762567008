namespace Zolvane.Presentation;

/// <summary>The game's languages by number; the number is what the settings store and the scene names use.</summary>
public enum LanguageIndex
{
    English = 0,
    Arabic = 1,
    Hindi = 2,
    Russian = 3,
}
