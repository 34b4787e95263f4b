namespace Tallora.Toolkit.Driving;

/// <summary>One command of a script: its line number, the line as written, the verb and its arguments.</summary>
/// <param name="Number">The 1-based line number in the file.</param>
/// <param name="Source">The line as written.</param>
/// <param name="Verb">The command word.</param>
/// <param name="Arguments">The arguments; a trailing TEXT argument is the rest of the line with escapes resolved.</param>
public sealed record ScriptLine(int Number, string Source, string Verb, IReadOnlyList<string> Arguments);
