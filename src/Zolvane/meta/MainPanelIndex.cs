namespace Zolvane.Meta;

/// <summary>The top-level panels of the main screen (the value of <see cref="UIMainLogic.m_CurrentPanel"/>).</summary>
public static class MainPanelIndex
{
    public const int None = -1;
    public const int Island = 0;
    public const int Slot = 1;
    public const int Team = 2;
    public const int LevelMap = 3;
    public const int Shop = 4;
}
