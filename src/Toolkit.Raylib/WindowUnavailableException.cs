namespace Tallora.Toolkit.Raylib;

/// <summary>No window can be opened here (no display, say); the message is one plain sentence for the user.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
