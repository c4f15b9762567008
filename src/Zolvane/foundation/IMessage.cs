namespace Zolvane.Foundation;

/// <summary>A named message with an optional body, as the facade hands it to a command.</summary>
public interface IMessage
{
    string Name { get; }
    object? Body { get; }
}
