namespace Tallora.Toolkit.Driving;

/// <summary>A script that cannot be run as written; nothing of it runs.</summary>
public sealed class ScriptSyntaxException(string message) : Exception(message);
