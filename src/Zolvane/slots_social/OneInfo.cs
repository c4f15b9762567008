namespace Zolvane.Social;

/// <summary>One trend line of the team: its id and its text in the current language.</summary>
public readonly record struct OneInfo(string? m_Id, string m_Content);
