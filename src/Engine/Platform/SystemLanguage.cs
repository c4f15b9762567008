namespace Zolvane.Engine;

/// <summary>The device's language as far as the game cares.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Arabic,
    Hindi,
    Russian,
    Chinese,
    French,
    German,
    Spanish,
    Portuguese,
    Italian,
    Japanese,
    Korean,
    Turkish,
    Indonesian,
    Vietnamese,
    Thai,
    Persian,
    Urdu,
    Bengali,
}
