namespace Zolvane.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No HTTP reply: bad URL, refused or dropped connection, timeout, abort, unreadable file.</summary>
    ConnectionError,
    /// <summary>The server replied with a status of 400 or above; the body is still readable.</summary>
    ProtocolError,
}
