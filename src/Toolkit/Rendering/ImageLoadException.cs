namespace Tallora.Toolkit.Rendering;

/// <summary>An image file could not be read or decoded; the message names the file and why.</summary>
public sealed class ImageLoadException(string message, Exception? inner = null) : IOException(message, inner);
