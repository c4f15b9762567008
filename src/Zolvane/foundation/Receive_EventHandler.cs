namespace Zolvane.Foundation;

/// <summary>A handler of one chunk of bytes received by <see cref="NetCenter"/>.</summary>
public delegate void Receive_EventHandler(byte[] e);
