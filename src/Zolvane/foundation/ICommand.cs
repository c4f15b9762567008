namespace Zolvane.Foundation;

/// <summary>A command the facade runs for a message name; a fresh one per message.</summary>
public interface ICommand
{
    void Execute(IMessage message);
}
