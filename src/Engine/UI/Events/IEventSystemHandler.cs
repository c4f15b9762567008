namespace Zolvane.Engine.UI;

/// <summary>Marker of the components that receive pointer events from the event system.</summary>
public interface IEventSystemHandler { }
