/*
 * Pairs a message name with an optional body, both fixed at construction.
 */
namespace Zolvane.Foundation;

public sealed class Message : IMessage
{
    public Message(string name, object? body = null)
    {
        Name = name;
        Body = body;
    }

    public string Name { get; }
    public object? Body { get; }
}
