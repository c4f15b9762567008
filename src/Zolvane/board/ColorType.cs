namespace Zolvane.Board;

/// <summary>Colour of a piece; ANY matches every colour in a colour clear.</summary>
public enum ColorType
{
    YELLOW = 0,
    RED = 1,
    PURPLE = 2,
    GREEN = 3,
    ANY = 4,
}
